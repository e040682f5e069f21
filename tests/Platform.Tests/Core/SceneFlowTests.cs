/*
 * Checks how the runtime moves between scenes and how it quits. WithScenes registers scenes that
 * each build one root object, LoadNow enters the first at once, and Load only leaves a request
 * that the next Step carries out at its end. The tests then read the active name, the objects that
 * can be found, the log and the kept trace to see what changed.
 */
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Tests.Core;

public class SceneFlowTests
{
    /// <summary>
    /// Registers the names without entering any scene, so a test must call LoadNow first. Each root
    /// is called "root of " plus the scene name, which lets Find tell whose objects are alive.
    /// KeepTrace is on because some tests read Trace.Events.
    /// </summary>
    private static GameRuntime WithScenes(params string[] names)
    {
        var rt = new GameRuntime(new RuntimeOptions { KeepTrace = true, LogOutput = TextWriter.Null });
        foreach (var n in names)
        {
            var name = n;
            rt.Scenes.Register(name, s => s.RootList.Add(new SceneObject("root of " + name)));
        }
        return rt;
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_its_end()
    {
        var rt = WithScenes("MainScene", "Selection2");
        rt.Scenes.LoadNow("MainScene");
        rt.Scenes.Load("Selection2");
        Assert.Equal("MainScene", rt.Scenes.ActiveName);
        rt.Step();
        Assert.Equal("Selection2", rt.Scenes.ActiveName);
        Assert.NotNull(rt.Find("root of Selection2"));
        Assert.Null(rt.Find("root of MainScene"));
    }

    [Theory]
    [InlineData("Selection2", "Selection2")]
    [InlineData("selection2", "Selection2")]
    [InlineData("SELECTION2", "Selection2")]
    [InlineData("level1", "level1")]
    public void Names_match_exactly_then_ignoring_case(string asked, string loaded)
    {
        var rt = WithScenes("MainScene", "Selection2", "level1");
        rt.Scenes.LoadNow("MainScene");
        rt.Scenes.Load(asked);
        rt.Step();
        // The active name is the registered spelling, not the one asked for: "SELECTION2" ends as
        // "Selection2".
        Assert.Equal(loaded, rt.Scenes.ActiveName);
    }

    [Fact]
    public void An_unknown_scene_logs_one_line_and_keeps_the_current_scene()
    {
        var rt = WithScenes("MainScene");
        rt.Scenes.LoadNow("MainScene");
        rt.Scenes.Load("level3");
        rt.Step();
        Assert.Equal("MainScene", rt.Scenes.ActiveName);
        Assert.Single(rt.Log.Lines, l => l.Contains("level3"));
        Assert.NotNull(rt.Find("root of MainScene"));
    }

    [Fact]
    public void A_scene_that_fails_to_build_is_not_entered()
    {
        var rt = WithScenes("MainScene");
        // Registering succeeds, since the builder throws only when the load runs inside Step. The
        // exception's detail must reach the log.
        rt.Scenes.Register("broken", _ => throw new SceneLoadException("broken", new[] { "broken.json: Tray: unknown field \"x\"" }));
        rt.Scenes.LoadNow("MainScene");
        rt.Scenes.Load("broken");
        rt.Step();
        Assert.Equal("MainScene", rt.Scenes.ActiveName);
        Assert.Contains(rt.Log.Lines, l => l.Contains("unknown field"));
    }

    [Fact]
    public void Kept_objects_survive_loads_and_the_rest_is_destroyed()
    {
        var rt = WithScenes("a", "b");
        rt.Scenes.LoadNow("a");
        var panel = rt.Scenes.Spawn(new SceneObject("ExitPanel"));
        rt.Scenes.MarkPersistent(panel);
        // Held from before the load, because its destroyed state is checked once the scene is
        // gone.
        var old = rt.Find("root of a")!;
        rt.Scenes.Load("b");
        rt.Step();
        Assert.True(old.IsDestroyed);
        Assert.False(panel.IsDestroyed);
        Assert.Same(panel, rt.Find("ExitPanel"));
        Assert.Contains(rt.Trace.Events, e => e.Kind == "scene" && e.Name == "b");
    }

    [Fact]
    public void The_last_load_asked_for_in_a_frame_wins()
    {
        var rt = WithScenes("start", "level2", "level4");
        rt.Scenes.LoadNow("start");
        rt.Scenes.Load("level2");
        // Replaces the pending request for "level2", so the frame's end enters "level4".
        rt.Scenes.Load("level4");
        rt.Step();
        Assert.Equal("level4", rt.Scenes.ActiveName);
    }

    [Fact]
    public void Quit_records_the_code()
    {
        var rt = WithScenes("a");
        // Takes effect without a Step: the flag, the exit code and the trace event are there on
        // return.
        rt.Quit(3);
        Assert.True(rt.App.QuitRequested);
        Assert.Equal(3, rt.App.ExitCode);
        Assert.Contains(rt.Trace.Events, e => e.Kind == "quit" && e.Code == 3);
    }
}
