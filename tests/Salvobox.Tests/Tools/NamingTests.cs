/*
 * Reads the repository's own files as text and compares them with each other. The excepted files
 * come from .editorconfig, their declared names are picked out by a regular expression, and each
 * name that breaks the casing rules must stand in the list of kept names. The check also runs the
 * other way: a kept name that no excepted file declares fails as stale, so the list can only
 * shrink or grow together with the code. The theories pin the two helpers on single lines and
 * names.
 */
using System.Text.RegularExpressions;

namespace Salvobox.Tests.Tools;

/// <summary>
/// The naming rules are enforced by the build (.editorconfig); the files listed there as the exception keep the
/// game's own names, and only those of docs/kept-names.txt.
/// </summary>
public partial class NamingTests
{
    private static readonly string Root = FindRoot();

    [Fact]
    public void ExceptedFiles_SpellOnlyTheKeptNamesAgainstTheRules()
    {
        var kept = KeptNames();
        var files = ExceptedFiles();
        // With no files the loop would check nothing and report no offenders.
        Assert.NotEmpty(files);

        var offenders = new List<string>();
        var used = new HashSet<string>();
        foreach (string file in files)
        {
            string path = Path.Combine(Root, file);
            Assert.True(File.Exists(path), $"{file} is excepted from the naming rules but does not exist.");
            foreach (var (name, isPrivate) in DeclaredNames(File.ReadAllText(path)))
            {
                if (FollowsRules(name, isPrivate))
                {
                    continue;
                }

                // Noted before the lookup; the stale check below needs each rule-breaking name
                // that was met.
                used.Add(name);
                if (!kept.Contains(name))
                {
                    offenders.Add($"{file}: {name}");
                }
            }
        }

        // Offenders are gathered first, so one failing run lists them all.
        Assert.True(offenders.Count == 0, "Names against the rules that are not kept names:\n" + string.Join("\n", offenders));
        var stale = kept.Where(n => !used.Contains(n)).ToList();
        Assert.True(stale.Count == 0, "Kept names that no excepted file declares any more:\n" + string.Join("\n", stale));
    }

    /// <summary>
    /// The expected flag is not simply the access word: LeastSin is private but static and
    /// read-only, so it counts with the visible members and gives false.
    /// </summary>
    [Theory]
    [InlineData("    public int state => Machine.State;", "state", false)]
    [InlineData("    public void process_end_move() => Turn.EndMove();", "process_end_move", false)]
    [InlineData("    public GameObject? gameManager;", "gameManager", false)]
    [InlineData("    private float moved_z;", "moved_z", true)]
    [InlineData("    private static readonly float LeastSin = 0.1f;", "LeastSin", false)]
    [InlineData("    public IEnumerator<Wait> shift_stack(GameObject stack) => Board.ShiftStack(stack);", "shift_stack", false)]
    [InlineData("    public int ball_back { get => Turn.BallBack; set => Turn.SetBallsBack(value); }", "ball_back", false)]
    public void DeclaredNames_FindsFieldsPropertiesAndMethods(string line, string name, bool isPrivate)
    {
        Assert.Contains((name, isPrivate), DeclaredNames(line + "\n"));
    }

    [Theory]
    [InlineData("StartGame", false, true)]
    [InlineData("touch_lock", false, false)]
    [InlineData("b_recall", false, false)]
    [InlineData("gameManager", false, false)]
    [InlineData("movesEnded", true, true)]
    [InlineData("moved_z", true, false)]
    [InlineData("Speed", true, false)]
    public void FollowsRules_PascalForWhatOthersSeeCamelForPrivateFields(string name, bool isPrivate, bool follows)
    {
        Assert.Equal(follows, FollowsRules(name, isPrivate));
    }

    /// <summary>
    /// Neither pattern allows an underscore, so a name like b_recall fails whether it is private or
    /// not.
    /// </summary>
    private static bool FollowsRules(string name, bool isPrivate) =>
        isPrivate ? CamelCase().IsMatch(name) : PascalCase().IsMatch(name);

    /// <summary>Members declared with an access modifier: fields, properties and methods, and whether they are private.</summary>
    private static IEnumerable<(string Name, bool IsPrivate)> DeclaredNames(string source)
    {
        foreach (Match m in Declaration().Matches(source))
        {
            string name = m.Groups["name"].Value;
            // A declaration such as operator == gets this far, because the first equals sign is
            // accepted as what follows a name. These are keywords, not names to judge.
            if (name is "this" or "operator")
            {
                continue;
            }

            bool isPrivate = m.Groups["access"].Value == "private";
            // A private method or property follows the rule for members (Pascal case), and so do constants and
            // static read-only fields; only the other private fields are camel case.
            bool isField = m.Groups["after"].Value is ";" or "=";
            string modifiers = m.Groups["modifiers"].Value;
            // Static and readonly must both be present: a private field that is only readonly
            // stays camel case.
            bool fixedValue = modifiers.Contains("const", StringComparison.Ordinal)
                || (modifiers.Contains("static", StringComparison.Ordinal) && modifiers.Contains("readonly", StringComparison.Ordinal));
            // For example, moved_z in "private float moved_z;" is followed by a semicolon and has
            // no modifiers, so it gives true and is held to camel case.
            yield return (name, isPrivate && isField && !fixedValue);
        }
    }

    private static List<string> ExceptedFiles()
    {
        // The section that switches the naming rule off lists the files in braces.
        string config = File.ReadAllText(Path.Combine(Root, ".editorconfig"));
        var section = ExceptionSection().Match(config);
        Assert.True(section.Success, ".editorconfig has no section that excepts files from the naming rules.");
        // Spaces around the commas and empty entries are dropped, so each result is a path
        // relative to the root.
        return section.Groups["files"].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    /// <summary>
    /// Blank lines and lines starting with # are left out. The comparison is ordinal, so a kept
    /// name covers only its exact spelling.
    /// </summary>
    private static HashSet<string> KeptNames() =>
        File.ReadAllLines(Path.Combine(Root, "docs", "kept-names.txt"))
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Climbs from the folder the tests run in until a folder holds the solution file, so the
    /// result does not depend on the working directory or the build configuration.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Salvobox.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository's root (Salvobox.slnx) was not found above the tests.");
    }

    /// <summary>
    /// The access word is required, so members declared without one are not seen. What follows the
    /// name tells the kind: a bracket for a method, a brace or arrow for a property, an equals sign
    /// or semicolon for a field. The arrow must come before the equals sign among the alternatives,
    /// or an expression-bodied property would be taken for a field.
    /// </summary>
    [GeneratedRegex(@"^\s*(?<access>public|private|internal|protected)\b(?<modifiers>(?:\s+(?:static|readonly|override|virtual|sealed|required|const|new|async|partial))*)\s+(?<type>[\w.<>\[\]?,() ]+?)\s+(?<name>[A-Za-z_][A-Za-z0-9_]*)\s*(?<after>\(|=>|\{|=|;)", RegexOptions.Multiline)]
    private static partial Regex Declaration();

    [GeneratedRegex(@"^[A-Z][A-Za-z0-9]*$")]
    private static partial Regex PascalCase();

    [GeneratedRegex(@"^[a-z][A-Za-z0-9]*$")]
    private static partial Regex CamelCase();

    /// <summary>
    /// The severity setting must come directly after the heading with the braces; another setting
    /// or a comment between them stops the match, and ExceptedFiles then fails with its message.
    /// </summary>
    [GeneratedRegex(@"^\[\{(?<files>[^}]+)\}\]\s*\ndotnet_diagnostic\.IDE1006\.severity\s*=\s*none", RegexOptions.Multiline)]
    private static partial Regex ExceptionSection();
}
