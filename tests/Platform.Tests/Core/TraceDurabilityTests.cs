/*
 * Checks that the trace holds back a "set" line until its write is reported as landed, and that
 * lines behind it wait too, so order is kept. Two tests play the disk by calling Landed
 * themselves, one runs real writes in a temporary folder, and one uses a writer that fails. Kinds
 * turns the text written so far into a list of event kinds, and can be called while lines are
 * still held.
 */
using System.Text.Json;
using CuddleClinic.Platform.Loop;

namespace CuddleClinic.Platform.Tests.Core;

/// <summary>A "set" line in the trace file means the value is on disk; the file is the same whenever the disk answers.</summary>
public sealed class TraceDurabilityTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder and Dispose removes it
    /// afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("cuddle-trace-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed must not fail a test that has passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static string[] Kinds(StringWriter file) =>
        file.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("e").GetString()!).ToArray();

    [Fact]
    public void A_set_line_and_the_lines_after_it_wait_until_the_write_lands_then_keep_their_stamps_and_order()
    {
        var file = new StringWriter();
        var rt = new GameRuntime(new RuntimeOptions { TraceFile = file, LogOutput = TextWriter.Null });
        rt.Log.Write("before");
        rt.Trace.Set("TotalCoins", "1");
        rt.Step();
        // Held although it is no set itself, because it comes after one that has not landed.
        rt.Log.Write("after");
        Assert.Equal(new[] { "log" }, Kinds(file));

        rt.Trace.Landed(1);
        Assert.Equal(new[] { "log", "set", "log" }, Kinds(file));
        var set = JsonDocument.Parse(file.ToString().Split('\n')[1]).RootElement;
        // The stamp is taken when Set is called. The clock had reached frame 1 before the write
        // landed, yet the line says 0.
        Assert.Equal(0, set.GetProperty("f").GetInt64());
    }

    [Fact]
    public void A_set_whose_write_never_landed_is_written_at_the_end_as_a_log_line_never_as_a_set()
    {
        var file = new StringWriter();
        var rt = new GameRuntime(new RuntimeOptions { TraceFile = file, LogOutput = TextWriter.Null });
        rt.Trace.Set("TotalCoins", "1");
        rt.Trace.Set("TotalCoins", "2");
        // Releases the first set only, so the second still blocks the "quit" line until ReleaseAll
        // turns it into a log line.
        rt.Trace.Landed(1);
        rt.Quit(0);
        rt.Trace.ReleaseAll();
        Assert.Equal(new[] { "set", "log", "quit" }, Kinds(file));
        Assert.Contains("TotalCoins=2 did not reach the disk", file.ToString());
    }

    [Fact]
    public void Runs_on_disk_write_the_same_trace_every_time()
    {
        string Run(int n)
        {
            // A folder for each run keeps one run's saved settings from reaching the next.
            var folder = Path.Combine(_dir, "run" + n);
            var file = new StringWriter();
            using (var rt = new GameRuntime(new RuntimeOptions { TraceFile = file, LogOutput = TextWriter.Null, DataFolder = folder }))
            {
                rt.Scenes.Register("s", _ => { });
                rt.Scenes.LoadNow("s");
                for (var f = 0; f < 30; f++)
                {
                    rt.Step();
                    // On frames 0 and 15 a log line follows a set at once, so it depends on when
                    // that write lands.
                    if (f % 3 == 0) rt.Settings.SetInt("TotalCoins", f);
                    if (f % 5 == 0) rt.Log.Write("frame " + f);
                }
                rt.Quit(0);
                rt.FlushOutput();
            }
            return file.ToString();
        }
        var first = Run(0);
        // Guards against runs that match merely because no set was written.
        Assert.Contains("\"e\":\"set\"", first);
        for (var n = 1; n < 4; n++) Assert.Equal(first, Run(n));
    }

    /// <summary>
    /// Fails on the character write, which the base class's other Write forms end in, and on whole
    /// lines.
    /// </summary>
    private sealed class FullDisk : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) => throw new IOException("No space left on device");
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_trace_that_cannot_be_written_is_dropped_and_the_game_goes_on()
    {
        var rt = new GameRuntime(new RuntimeOptions { TraceFile = new FullDisk(), LogOutput = TextWriter.Null });
        rt.Scenes.Register("s", _ => { });
        rt.Scenes.LoadNow("s");
        rt.Log.Write("a line the disk cannot take");
        rt.Settings.SetInt("TotalCoins", 3);
        rt.Step();
        rt.Quit(0);
        rt.FlushOutput();
        rt.Dispose();
        // The setting and the frame count must be right although no trace line could be written.
        Assert.Equal(3, rt.Settings.GetInt("TotalCoins"));
        Assert.Equal(1, rt.Clock.Frame);
    }
}
