/*
 * Runs the install and uninstall scripts through /bin/sh against a copied package folder and
 * examines the menu entry and icon they leave behind. Package builds that folder from the
 * repository's own scripts, and Shell runs a script with the home and data folders pointed into
 * the test's temporary folder. ExecArguments then decodes the installed Exec line, so that the
 * test compares the program path a desktop would launch and not one particular way of quoting it.
 * On systems other than Linux the tests return at once.
 */
using System.Diagnostics;
using System.Text;

namespace Salvobox.Tests.Desktop;

/// <summary>
/// The Linux package's menu-entry scripts, run by the system's shell from a copy of the package folder whose
/// name holds the characters a shell or a desktop entry treats specially, with the user's data folder in a
/// temporary place.
/// </summary>
public sealed class DesktopEntryScriptTests : IDisposable
{
    private readonly string work = Path.Combine(Path.GetTempPath(), "salvobox-entry-" + Guid.NewGuid().ToString("N"));

    public DesktopEntryScriptTests() => Directory.CreateDirectory(work);

    public void Dispose() => Directory.Delete(work, recursive: true);

    /// <summary>
    /// Shell passes this path to the scripts as XDG_DATA_HOME; the entry and icon paths below are
    /// where the scripts must put their files under it.
    /// </summary>
    private string Data => Path.Combine(work, "data");

    private string Entry => Path.Combine(Data, "applications", "salvobox.desktop");

    private string Icon => Path.Combine(Data, "icons", "hicolor", "128x128", "apps", "salvobox.png");

    [Theory]
    [InlineData("Salvobox")]
    [InlineData("My Games")]
    [InlineData("Tom & Jerry")]
    [InlineData(@"back\slash")]
    [InlineData("pipe | here")]
    [InlineData(@"all & of \ them | ""quoted"" $HOME `date` 'single' ;#")]
    public void Install_InAnyFolderName_WritesAnEntryWhoseExecNamesTheProgram(string folderName)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string folder = Package(folderName);

        var (code, _) = Shell(Path.Combine(folder, "install-desktop-entry.sh"));

        Assert.Equal(0, code);
        Assert.Equal("png", File.ReadAllText(Icon));
        var lines = File.ReadAllLines(Entry);
        // One Exec line must decode to one argument, the full program path. If "My Games" were
        // left unquoted, the space would split the path in two and the comparison would fail.
        Assert.Equal([Path.Combine(folder, "Salvobox")], ExecArguments(Assert.Single(lines, l => l.StartsWith("Exec=", StringComparison.Ordinal))));
        // Every other line of the shipped entry comes through unchanged.
        Assert.Equal(
            File.ReadAllLines(Path.Combine(folder, "salvobox.desktop")).Where(l => !l.StartsWith("Exec=", StringComparison.Ordinal)),
            lines.Where(l => !l.StartsWith("Exec=", StringComparison.Ordinal)));
    }

    [Fact]
    public void Uninstall_RemovesTheEntryAndTheIcon_AndNothingElse()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string folder = Package("Tom & Jerry | games");
        Assert.Equal(0, Shell(Path.Combine(folder, "install-desktop-entry.sh")).Code);
        // Another program's entry in the same folder shows that uninstalling removes single files
        // and not the folder.
        string other = Path.Combine(Data, "applications", "other.desktop");
        File.WriteAllText(other, "[Desktop Entry]\n");

        var (code, output) = Shell(Path.Combine(folder, "uninstall-desktop-entry.sh"));
        // Uninstalling a second time finds nothing, and must say so and still exit with 0.
        var (again, secondOutput) = Shell(Path.Combine(folder, "uninstall-desktop-entry.sh"));

        Assert.Equal(0, code);
        Assert.False(File.Exists(Entry));
        Assert.False(File.Exists(Icon));
        Assert.True(File.Exists(other));
        Assert.True(File.Exists(Path.Combine(folder, "Salvobox")));
        Assert.Contains(Entry, output);
        Assert.Equal(0, again);
        Assert.Contains("nothing to remove", secondOutput);
    }

    /// <summary>A package folder of that name: the shipped scripts and entry, a stand-in program and icon.</summary>
    private string Package(string name)
    {
        string folder = Path.Combine(work, name);
        Directory.CreateDirectory(folder);
        string shipped = Path.Combine(RepositoryRoot(), "tools", "package");
        foreach (string file in new[] { "install-desktop-entry.sh", "uninstall-desktop-entry.sh", "salvobox.desktop" })
        {
            File.Copy(Path.Combine(shipped, file), Path.Combine(folder, file));
        }

        // The install test reads this same text back from the icon's new place, which shows that
        // this file was the one copied.
        File.WriteAllText(Path.Combine(folder, "salvobox.png"), "png");
        File.WriteAllText(Path.Combine(folder, "Salvobox"), "#!/bin/sh\n");
        return folder;
    }

    private (int Code, string Output) Shell(string script)
    {
        var start = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = work };
        // The script path is passed as a separate argument, so spaces and quotes in the folder
        // name reach the shell untouched. Naming the script to /bin/sh also means it needs no
        // execute permission.
        start.ArgumentList.Add(script);
        start.Environment["HOME"] = Path.Combine(work, "home");
        start.Environment["XDG_DATA_HOME"] = Data;
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }

    /// <summary>
    /// The arguments an Exec line stands for, read as the desktop-entry rules say: the value's own escapes
    /// first, then "%%" as "%", then the command line's quoting (inside double quotes a backslash escapes
    /// the next character).
    /// </summary>
    private static List<string> ExecArguments(string line)
    {
        // A backslash inside quotes is escaped twice in the file, so back\slash is written with
        // four backslashes: this first pass leaves two and the quoting pass below leaves one.
        var value = new StringBuilder();
        string raw = line["Exec=".Length..];
        for (int i = 0; i < raw.Length; i++)
        {
            // A backslash at the very end has nothing to escape and is kept as it is.
            if (raw[i] == '\\' && i + 1 < raw.Length)
            {
                i++;
                value.Append(raw[i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => raw[i] });
            }
            else
            {
                value.Append(raw[i]);
            }
        }

        string command = value.ToString().Replace("%%", "%", StringComparison.Ordinal);
        var arguments = new List<string>();
        var current = new StringBuilder();
        // The second flag records that an argument has begun. An empty pair of quotes therefore
        // counts as an argument, while several spaces in a row add none.
        bool quoted = false, any = false;
        for (int i = 0; i < command.Length; i++)
        {
            char c = command[i];
            // Outside quotes a backslash gets no special treatment and is added like any other
            // character.
            if (quoted && c == '\\' && i + 1 < command.Length)
            {
                current.Append(command[++i]);
            }
            else if (c == '"')
            {
                quoted = !quoted;
                any = true;
            }
            else if (c == ' ' && !quoted)
            {
                if (any)
                {
                    arguments.Add(current.ToString());
                    current.Clear();
                    any = false;
                }
            }
            else
            {
                current.Append(c);
                any = true;
            }
        }

        Assert.False(quoted, $"an unclosed quote in {line}");
        // The last argument has no space after it to end it, so it is added here.
        if (any)
        {
            arguments.Add(current.ToString());
        }

        return arguments;
    }

    /// <summary>
    /// Walks up from the folder the tests run in until it finds the one holding Salvobox.slnx, so
    /// the tests must run from somewhere below the repository.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Salvobox.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository's root is not above the test's folder.");
    }
}
