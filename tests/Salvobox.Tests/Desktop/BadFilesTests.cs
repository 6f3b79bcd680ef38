/*
 * Writes one malformed or oddly encoded file per case into a temporary folder, reads it through
 * the game's own code and checks what is logged, returned and left on disk. The table of cases
 * feeds a single theory, which branches on the kind of file. Player, leaderboard and level files
 * go through a whole headless run, while settings and window files are handed straight to their
 * readers with a silent log. The constructor must have made the data folder before a case writes
 * to it, and Dispose removes everything afterwards.
 */
using Salvobox.Desktop;
using Salvobox.Desktop.Services;
using Salvobox.Desktop.Window;
using Salvobox.Engine.Logging;

namespace Salvobox.Tests.Desktop;

/// <summary>
/// Bad files of every kind the game reads, through the code that reads them: the game still starts (or says in one
/// line why a level cannot be played), no stack trace is printed, what is wrong is said plainly, and what can be
/// kept is kept.
/// </summary>
public sealed class BadFilesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each row gets its own folder and no log or
    /// set-aside copy from another row can be counted.
    /// </summary>
    private readonly string work = Path.Combine(Path.GetTempPath(), "salvobox-bad-" + Guid.NewGuid().ToString("N"));

    public BadFilesTests() => Directory.CreateDirectory(Path.Combine(work, "data"));

    public void Dispose() => Directory.Delete(work, recursive: true);

    private string Data(string name) => Path.Combine(work, "data", name);

    /// <summary>
    /// File.WriteAllText writes UTF-8 without a mark of its own, so putting this character in front
    /// of the text is what places a byte order mark in the file.
    /// </summary>
    private const string Bom = "\uFEFF";

    /// <summary>Kind, the file's text, a word the log or the error must say (null: nothing to say), and what must be kept.</summary>
    public static TheoryData<string, string, string?, string?> Files => new()
    {
        { "player", "{\"level\": 37, \"\\ud800\": 5}", "lone surrogate", "\"level\": 37" },
        { "player", "{\"level\": 37, \"gem\": 9, \"x\\udc00y\": 5}", "lone surrogate", "\"gem\": 9" },
        { "player", Bom + "{\"level\": 37}", null, "\"level\": 37" },
        { "player", "{\"level\": 37, \"level\": 38, \"gem\": 9}", "appears more than once", "\"gem\": 9" },
        { "leaderboards", "{\"voxelpeak_toplevel\": 7, \"\\ud800\": 5}", "lone surrogate", "\"voxelpeak_toplevel\": 7" },
        { "leaderboards", "{\"voxelpeak_toplevel\": 7, \"other\": \"x\"}", "\"other\" is a string", "\"voxelpeak_toplevel\": 7" },
        { "leaderboards", Bom + "{\"voxelpeak_toplevel\": 7}", null, "\"voxelpeak_toplevel\": 7" },
        { "settings", "{\"adSdkKey\": \"\\udc00abc\", \"adLoadSeconds\": 2}", "lone surrogate", "load 2" },
        { "settings", "{\"\\ud800\": 1, \"adLoadSeconds\": 2}", "lone surrogate", "load 2" },
        { "settings", Bom + "{\"adLoadSeconds\": 2}", null, "load 2" },
        { "settings", "{\"adLoadSeconds\": 1e30, \"adLengthSeconds\": 4}", "outside 0 to 600 seconds", "load 600" },
        { "settings", "{\"adLengthSeconds\": -5, \"adLoadSeconds\": 2}", "outside 0 to 600 seconds", "load 2" },
        { "settings", "{\"adLoadSeconds\": 2, \"pad\": \"" + new string('x', 300 * 1024) + "\"}", "holds 300", null },
        { "window", "{\"monitor\": 0, \"x\": 1, \"y\": 2, \"width\": 600, \"height\": 900, \"fullScreen\": false, \"\\ud800\": 1}", "cannot be read", null },
        { "window", Bom + "{\"monitor\": 0, \"x\": 1, \"y\": 2, \"width\": 600, \"height\": 900, \"fullScreen\": false}", null, "width 600" },
        { "window", "{\"monitor\": \"0\"}", "cannot be read", null },
        { "level text", Level("\u001b") + "\n" + Level("\u001b[31m"), "\\u001B", null },
        { "level text", Level("0\u0007") + "\n" + Level("0\u0007"), "\\u0007", null },
        { "level text", GameHarnessLevel() + "\n", null, "exit 0" },
        { "level text", GameHarnessLevel() + "\r\n", null, "exit 0" },
    };

    /// <summary>A level line whose first cell holds <paramref name="code"/>.</summary>
    private static string Level(string code) => Salvobox.Tests.Game.GameHarness.Level(10, (0, 0, code));

    // One good level; played as level 2, it is the second level only if a final line break made an empty one.
    private static string GameHarnessLevel() => Salvobox.Tests.Game.GameHarness.EmptyLevel();

    /// <summary>
    /// A null in the said column means the file must be accepted in silence; otherwise the
    /// complaint must contain that text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void BadFile_IsToldPlainlyAndWhatCanBeKeptIsKept(string kind, string text, string? said, string? kept)
    {
        switch (kind)
        {
            case "player":
            case "leaderboards":
                {
                    string file = Data(kind == "player" ? "player.json" : "leaderboards.json");
                    File.WriteAllText(file, text);
                    // Two frames are enough for the game to load the file, save and write its log,
                    // which are then inspected on disk.
                    var (code, output, error) = Run("--headless", "--data-dir", Path.Combine(work, "data"), "--frames", "2");

                    Assert.Equal(Program.Done, code);
                    Assert.Equal("", error);
                    // Three spaces and "at" begin each frame of a .NET stack trace, so their
                    // absence shows that no exception was dumped.
                    Assert.DoesNotContain("   at ", output);
                    string log = File.ReadAllText(Data("log.txt"));
                    if (said is null)
                    {
                        Assert.Empty(Directory.GetFiles(Path.Combine(work, "data"), "*.corrupt-*"));
                    }
                    else
                    {
                        Assert.Contains(said, log);
                        // Exactly one copy is set aside, and it must hold the text as it was
                        // before the game saved over the file. In the duplicate row the copy
                        // therefore still has both levels, 37 and 38.
                        string aside = Assert.Single(Directory.GetFiles(Path.Combine(work, "data"), "*.corrupt-*"));
                        Assert.Equal(text, File.ReadAllText(aside));
                    }

                    if (kind == "leaderboards")
                    {
                        // A fresh reader opens the file the run left behind, so this checks what
                        // the next start would find, not what the first run held in memory.
                        Assert.Equal(7, new DesktopLeaderboards(file).Best["voxelpeak_toplevel"]);
                    }
                    else
                    {
                        Assert.Contains(kept!, File.ReadAllText(file));
                    }

                    break;
                }

            case "settings":
                {
                    File.WriteAllText(Data(ServiceSettingsFile.FileName), text);
                    var log = DebugLog.Silent();
                    // The function passed in returns null whatever it is asked, so it contributes
                    // no settings to the result.
                    var (keys, ads) = ServiceSettingsFile.Read(Path.Combine(work, "data"), _ => null, log);

                    Assert.Equal(ServiceSettingsFile.StandIn.AdSdkKey, keys.AdSdkKey);
                    if (said is null)
                    {
                        Assert.Empty(log.Lines);
                    }
                    else
                    {
                        string line = Assert.Single(log.Lines);
                        Assert.Contains(said, line);
                        // The oversized row pads its file with 300 * 1024 letters x; the complaint
                        // may give the size but must not quote the content.
                        Assert.DoesNotContain("xxxx", line);
                    }

                    if (kept is not null)
                    {
                        // The slice drops "load ", so "load 2" is compared as 2. In the 1e30 row
                        // the expected 600 is the upper limit: a value too large is brought down
                        // to it.
                        Assert.Equal(float.Parse(kept["load ".Length..], System.Globalization.CultureInfo.InvariantCulture), ads.LoadSeconds);
                        // The rows with an advert length of -5 or 4 fix no exact result here, only
                        // that it lies within the permitted range.
                        Assert.InRange(ads.AdvertSeconds, 0f, ServiceSettingsFile.MaxAdvertSeconds);
                    }

                    break;
                }

            case "window":
                {
                    File.WriteAllText(Data(WindowFile.FileName), text);
                    var log = DebugLog.Silent();
                    var place = WindowFile.Read(Data(WindowFile.FileName), log);

                    if (said is null)
                    {
                        Assert.Equal(600, place?.Width);
                        Assert.Empty(log.Lines);
                    }
                    else
                    {
                        // Window placement is all or nothing: the row with a good size and one
                        // unreadable name still yields null, where a player file would keep its
                        // good values.
                        Assert.Null(place);
                        Assert.Contains(said, Assert.Single(log.Lines));
                    }

                    break;
                }

            case "level text":
                {
                    string file = Path.Combine(work, "levels.txt");
                    File.WriteAllText(file, text);
                    // In the rows with control characters both lines are bad, so the level 2 asked
                    // for is a bad one.
                    var (code, output, error) = Run("--headless", "--data-dir", Path.Combine(work, "data"), "--levels", file, "--level", "2", "--frames", "2");

                    Assert.DoesNotContain("   at ", output + error);
                    Assert.DoesNotContain(output + error + File.ReadAllText(Data("log.txt")), c => c is '\u001b' or '\u0007');
                    if (said is null)
                    {
                        Assert.Equal("exit 0", $"exit {code}");
                        Assert.Equal("", error);
                    }
                    else
                    {
                        Assert.Equal(Program.Failure, code);
                        Assert.Contains(said, Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
                    }

                    break;
                }

            default:
                // A mistyped kind in the table fails its row instead of passing without a check.
                throw new ArgumentException(kind);
        }
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
