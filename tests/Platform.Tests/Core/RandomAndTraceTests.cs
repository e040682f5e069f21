/*
 * Checks the seeded number source, the JSON trace and the queue that carries actions to the main
 * thread. The trace tests send output to a StringWriter, drive a runtime or its trace directly,
 * then flush and read the text line by line. The thread test joins its worker before stepping, so
 * the action is surely queued when the frame runs.
 */
using System.Text.Json;
using CuddleClinic.Platform.Diagnostics;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Randomness;

namespace CuddleClinic.Platform.Tests.Core;

public class RandomAndTraceTests
{
    [Fact]
    public void Integer_draws_exclude_the_upper_bound_and_real_draws_stay_inside()
    {
        var r = new GameRandom(42);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            // The int form must yield 0, 1 and 2 but no 3, while the float check below accepts
            // both of its ends.
            seen.Add(r.Range(0, 3));
            var f = r.Range(1.5f, 2f);
            Assert.InRange(f, 1.5f, 2f);
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen.OrderBy(x => x));
        // An empty range returns its bound instead of throwing.
        Assert.Equal(5, r.Range(5, 5));
    }

    [Fact]
    public void The_same_seed_draws_the_same_numbers()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        for (var i = 0; i < 50; i++) Assert.Equal(a.Range(0f, 1f), b.Range(0f, 1f));
    }

    [Fact]
    public void Trace_lines_are_one_json_object_each_with_frame_time_and_kind()
    {
        var file = new StringWriter();
        var rt = new GameRuntime(new RuntimeOptions { TraceFile = file, LogOutput = TextWriter.Null });
        rt.Scenes.Register("level2", _ => { });
        rt.Scenes.LoadNow("level2");
        // Moves the clock to frame 1, which the "set" line must then carry as its "f".
        rt.Step();
        rt.Settings.SetInt("TotalCoins", 1);
        rt.Log.Write("Interstitial ad is not ready yet.");
        rt.Quit(0);
        rt.Trace.Flush();

        var lines = file.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var kinds = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("e").GetString()).ToArray();
        Assert.Equal(new[] { "scene", "set", "log", "quit" }, kinds);
        var set = JsonDocument.Parse(lines[1]).RootElement;
        Assert.Equal(1, set.GetProperty("f").GetInt32());
        Assert.Equal("TotalCoins", set.GetProperty("key").GetString());
        Assert.Equal("1", set.GetProperty("value").GetString());
        Assert.Equal("Interstitial ad is not ready yet.", JsonDocument.Parse(lines[2]).RootElement.GetProperty("text").GetString());
    }

    [Fact]
    public void The_first_line_names_build_seed_scene_and_settings_in_one_order_whatever_order_they_were_written_in()
    {
        // Writes the settings in the order given to a fresh store and returns the header line, so
        // two calls differ only in write order.
        string Header(params (string Key, string Value)[] writes)
        {
            var file = new StringWriter();
            var rt = new GameRuntime(new RuntimeOptions { TraceFile = file, LogOutput = TextWriter.Null });
            var store = new CuddleClinic.Platform.Storage.SettingsStore(null);
            foreach (var (k, v) in writes)
            {
                if (int.TryParse(v, out var n)) store.SetInt(k, n);
                else store.SetString(k, v);
            }
            rt.Trace.Header("1.0 code abc", 5, "level2", store.Entries());
            rt.Trace.Flush();
            return file.ToString().Split('\n')[0];
        }

        var line = Header(("levelSelected", "level\"4\""), ("TotalCoins", "12"), ("characterSelected", "3"));
        Assert.Equal(line, Header(("characterSelected", "3"), ("TotalCoins", "12"), ("levelSelected", "level\"4\"")));
        // Keys stand in ordinal order, where capital T sorts before lower-case c and l. Integers
        // appear as quoted text, and quotes inside a value are escaped.
        Assert.Equal("""{"f":0,"t":0,"e":"run","build":"1.0 code abc","seed":5,"scene":"level2","settings":{"TotalCoins":"12","characterSelected":"3","levelSelected":"level\"4\""}}""", line);
    }

    [Fact]
    public void Actions_queued_from_another_thread_run_on_the_main_thread_at_the_next_frame()
    {
        var rt = TestGame.Start();
        var ranOn = -1;
        var t = new Thread(() => rt.MainThread.Enqueue(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        t.Join();
        // The worker has ended by now, so -1 proves that Enqueue did not run the action on the
        // calling thread.
        Assert.Equal(-1, ranOn);
        rt.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}
