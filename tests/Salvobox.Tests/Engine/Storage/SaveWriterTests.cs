/*
 * Checks that background saves reach the disk in order, report failure and lose nothing at
 * shutdown. Two tests drive the writer through a PreferenceStore that was handed it, one calls it
 * directly, and one holds a store's write part way. Where timing matters, the writer's thread is
 * parked on an event inside a callback, so saves pile up behind it in a known state instead of by
 * chance. Results are read back from real files, after a flush or dispose has let the queue drain.
 */
using Salvobox.Engine.Logging;
using Salvobox.Engine.Storage;

namespace Salvobox.Tests.Engine.Storage;

public sealed class SaveWriterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each gets a folder of its own and
    /// leftover files can't affect another test's file checks.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "salvobox-writer-" + Guid.NewGuid().ToString("N"));

    public SaveWriterTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static byte[] Text(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    [Fact]
    public void Background_SavesPilingUp_KeepTheirOrderAndTheLatestContentsWin()
    {
        string a = Path.Combine(folder, "a.json");
        string b = Path.Combine(folder, "b.json");
        var order = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Using locals are disposed in reverse order, so the writer, declared last, stops before
        // the events its callback waits on are disposed.
        using var busy = new ManualResetEventSlim();
        using var writing = new ManualResetEventSlim();
        using var writer = SaveWriter.Background();
        Action<Exception> fail = e => throw new Xunit.Sdk.XunitException(e.Message);

        // The first save holds the writer, as a slow disk would, while more pile up behind it.
        writer.Save(a, Text("1"), fail, () => { order.Enqueue("a1"); writing.Set(); busy.Wait(); });
        // Until this event is set, the first save might still be waiting, and the second would
        // replace it instead of queuing behind it.
        Assert.True(writing.Wait(TimeSpan.FromSeconds(30)));
        for (int i = 2; i <= 50; i++)
        {
            string contents = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            writer.Save(a, Text(contents), fail, () => order.Enqueue("a" + contents));
            // b.json joins the queue after a's second save and before its third, which is what
            // puts the order to the test.
            if (i == 2)
            {
                writer.Save(b, Text("b"), fail, () => order.Enqueue("b"));
            }
        }

        // The first save's callback is still blocked, so the flush must run out of time and say
        // so.
        Assert.False(writer.Flush(TimeSpan.FromMilliseconds(50)));
        busy.Set();
        Assert.True(writer.Flush(TimeSpan.FromSeconds(30)));

        // Saves 2 to 50 share one waiting entry: each replaces its contents and callback but keeps
        // its place, so a50 still comes before b. That makes three writes out of 51 saves.
        Assert.Equal(["a1", "a50", "b"], order);
        Assert.Equal(3, writer.Written);
        Assert.Equal("50", File.ReadAllText(a));
        Assert.Equal("b", File.ReadAllText(b));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void Background_FailedSave_IsLoggedAndReachesTheNoticeOnTheCallersThread()
    {
        string path = Path.Combine(folder, "player.json");
        // A directory standing where the file should go makes the write fail.
        Directory.CreateDirectory(path);
        var log = DebugLog.Silent();
        using var writer = SaveWriter.Background();
        var store = PreferenceStore.Open(path, log, writer);
        store.SetInt("level", 4);

        store.Save();
        // The save only queues the write, so the notice is checked after the flush, when the
        // failure has come back to this thread.
        store.Flush();

        Assert.Contains("could not be saved", store.Notice);
        Assert.Single(log.Lines, l => l.Contains("could not be saved") && l.Contains(path));
        Assert.Equal(4, store.GetInt("level"));
    }

    [Fact]
    public void Dispose_WritesWhatIsWaitingAndLaterSavesStillReachTheDisk()
    {
        string path = Path.Combine(folder, "player.json");
        var writer = SaveWriter.Background();
        var store = PreferenceStore.Open(path, DebugLog.Silent(), writer);
        for (int i = 1; i <= 20; i++)
        {
            store.SetInt("level", i);
            store.Save();
        }

        writer.Dispose();
        // This store is opened without the writer and starts from the file, so it shows what
        // reached the disk and not what the first store holds in memory.
        Assert.Equal(20, PreferenceStore.Open(path, DebugLog.Silent()).GetInt("level"));

        // A save in the process's last moments, after the writer has stopped, is written at once.
        store.SetInt("level", 21);
        store.Save();
        Assert.Equal(21, PreferenceStore.Open(path, DebugLog.Silent()).GetInt("level"));
    }

    /// <summary>
    /// The store's saves while the writer is still at an earlier one: each write holds the values of its own save,
    /// though the game goes on changing and saving them (the copies handed to the writer are used again).
    /// </summary>
    [Fact]
    public void Background_StoreSavesWhileTheWriterReadsAnEarlierOne_EachWriteHoldsItsOwnSavesValues()
    {
        string path = Path.Combine(folder, "player.json");
        using var reading = new ManualResetEventSlim();
        using var goOn = new ManualResetEventSlim();
        using var writer = SaveWriter.Background();
        var store = PreferenceStore.Open(path, DebugLog.Silent(), writer);
        int writes = 0;
        string? firstWritten = null;
        // This runs on the writer's thread before each write. The second call therefore still
        // finds the first write's file in place and can read it before it is replaced.
        store.BeforeWrite = () =>
        {
            writes++;
            if (writes == 1)
            {
                reading.Set();
                goOn.Wait();
            }
            else if (writes == 2)
            {
                firstWritten = File.ReadAllText(path);
            }
        };

        store.SetInt("level", 1);
        store.Save();
        Assert.True(reading.Wait(TimeSpan.FromSeconds(30)));
        for (int i = 2; i <= 5; i++)
        {
            store.SetInt("level", i);
            store.SetInt("gem", 10 * i);
            store.Save();
        }

        goOn.Set();
        store.Flush();

        Assert.Equal("{\n  \"level\": 1\n}\n", firstWritten);
        // Saves 2 to 5 wait behind the held one and merge into a single write with the last
        // values, level 5 and gem 10 * 5 = 50.
        Assert.Equal(2, writes);
        var saved = PreferenceStore.Open(path, DebugLog.Silent());
        Assert.Equal((5, 50), (saved.GetInt("level"), saved.GetInt("gem")));
    }
}
