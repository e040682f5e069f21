/*
 * Pins down when a component's first run happens and in what order. Journal components write lines
 * such as "a:first-run" and "a:frame" into one shared list; the tests step the game, reduce the
 * list with FirstRuns and clear it between frames to tell them apart. The cases cover a tree that
 * changes during the walk, objects shown over several frames, and the different ways a component
 * can become active.
 */
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Tests.Core;

public class FirstRunTests
{
    /// <summary>Spawns an object from its first run, and may then ask for the live components (which rebuilds the order).</summary>
    private sealed class Spawner : Component
    {
        /// <summary>
        /// Handed on to the spawned Journal, so all entries land in one list in the order they
        /// happen.
        /// </summary>
        public List<string> Lines { get; set; } = new();
        public bool AskForLive { get; set; }

        protected internal override void OnFirstRun()
        {
            Lines.Add("s:first-run");
            var spawned = new SceneObject("spawned");
            spawned.AddComponent(new Journal { Lines = Lines, Label = "n" });
            Runtime.Scenes.Spawn(spawned);
            if (AskForLive) _ = Runtime.LiveComponents<Journal>();
        }
    }

    [Theory]
    // The order rebuilt within the first run: the walk goes on over the new order, the new object included.
    [InlineData(true, "s a b n | ")]
    // Not rebuilt: the frame's walk is over the tree as it was, the new object's first run comes next frame.
    [InlineData(false, "s a b | n")]
    public void A_first_run_that_changes_the_tree_leaves_the_rest_of_the_frame_in_order(bool askForLive, string expected)
    {
        var rt = TestGame.Start();
        var lines = new List<string>();
        // Spawned first, so it leads the tree order; what it spawns later joins behind "a" and
        // "b".
        var spawner = new SceneObject("spawner");
        spawner.AddComponent(new Spawner { Lines = lines, AskForLive = askForLive });
        rt.Scenes.Spawn(spawner);
        foreach (var label in new[] { "a", "b" })
        {
            var o = new SceneObject(label);
            o.AddComponent(new Journal { Lines = lines, Label = label });
            rt.Scenes.Spawn(o);
        }

        rt.Step();
        var first = FirstRuns(lines);
        lines.Clear();
        rt.Step();
        // The bar separates the two frames. When everything ran in the first, the second part is
        // empty and the expected text ends in a space.
        Assert.Equal(expected, first + " | " + FirstRuns(lines));
    }

    [Fact]
    public void Objects_shown_over_many_frames_each_have_one_first_run_in_tree_order_and_the_rest_keep_framing()
    {
        var rt = TestGame.Start();
        var lines = new List<string>();
        var objects = new List<SceneObject>();
        for (var i = 0; i < 6; i++)
        {
            var o = new SceneObject("o" + i);
            o.AddComponent(new Journal { Lines = lines, Label = i.ToString() });
            // Even numbers start shown and odd ones hidden, hence "0 2 4" after the first step.
            o.SetActive(i % 2 == 0);
            rt.Scenes.Spawn(o);
            objects.Add(o);
        }
        rt.Step();
        Assert.Equal("0 2 4", FirstRuns(lines));

        // Shown later, out of tree order and some twice: each runs first once, in tree order.
        lines.Clear();
        // 5 is shown before 1, yet "1 5" is expected: the position in the tree decides, not the
        // order of the calls.
        objects[5].SetActive(true);
        objects[1].SetActive(true);
        objects[4].SetActive(false);
        rt.Step();
        Assert.Equal("1 5", FirstRuns(lines));
        // Cutting six characters removes ":frame". 3 has not been shown and 4 was just hidden,
        // while 1 and 5 get a frame call in the same step as their first run.
        Assert.Equal(["0", "1", "2", "5"], lines.Where(l => l.EndsWith(":frame")).Select(l => l[..^6]));

        lines.Clear();
        objects[3].SetActive(true);
        objects[4].SetActive(true);
        rt.Step();
        rt.Step();
        // 4 is shown again as well but had its first run in the first step, so only 3 is new.
        Assert.Equal("3", FirstRuns(lines));
        // Six shown objects over two steps make 12 frame calls.
        Assert.Equal(12, lines.Count(l => l.EndsWith(":frame")));
    }

    /// <summary>
    /// The ways a component can turn active; each needs a starting state in the first switch of the
    /// test below and a trigger in the second.
    /// </summary>
    public enum Becomes { Enabled, ParentShown, Spawned, AddedToShownObject, MovedUnderShownParent }

    [Theory]
    [InlineData(Becomes.Enabled)]
    [InlineData(Becomes.ParentShown)]
    [InlineData(Becomes.Spawned)]
    [InlineData(Becomes.AddedToShownObject)]
    [InlineData(Becomes.MovedUnderShownParent)]
    public void A_component_that_becomes_active_after_quiet_frames_has_its_first_run_on_the_next_frame(Becomes how)
    {
        var rt = TestGame.Start();
        var lines = new List<string>();
        var journal = new Journal { Lines = lines, Label = "j" };
        var shown = rt.Scenes.Spawn(new SceneObject("shown"));
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        rt.Scenes.Spawn(hidden);
        var loose = new SceneObject("loose");
        // Puts the journal where it is not active yet. AddedToShownObject has no case because its
        // journal stays unattached until the second switch.
        switch (how)
        {
            case Becomes.Enabled:
                journal.Enabled = false;
                shown.AddComponent(journal);
                break;
            case Becomes.ParentShown or Becomes.MovedUnderShownParent:
                hidden.AddChild(new SceneObject("child")).AddComponent(journal);
                break;
            case Becomes.Spawned:
                loose.AddComponent(journal);
                break;
        }
        // Lets several frames pass with no first run waiting, so the later activation has to be
        // noticed by itself.
        for (var i = 0; i < 5; i++) rt.Step();
        Assert.DoesNotContain("j:first-run", lines);

        switch (how)
        {
            case Becomes.Enabled: journal.Enabled = true; break;
            case Becomes.ParentShown: hidden.SetActive(true); break;
            case Becomes.Spawned: rt.Scenes.Spawn(loose); break;
            case Becomes.AddedToShownObject: shown.AddComponent(journal); break;
            // Moves the child that carries the journal; its old parent stays hidden.
            case Becomes.MovedUnderShownParent: journal.GameObject.SetParent(shown); break;
        }
        rt.Step();
        // The filter drops the created and enabled lines. What is left must be one first run
        // followed by one frame call, both from the single step above.
        Assert.Equal(["j:first-run", "j:frame"], lines.Where(l => l is "j:first-run" or "j:frame"));
    }

    /// <summary>
    /// Keeps the labels in the order logged: "1:first-run", "1:frame", "5:first-run" gives "1 5".
    /// </summary>
    private static string FirstRuns(List<string> lines) =>
        string.Join(" ", lines.Where(l => l.EndsWith(":first-run")).Select(l => l[..l.IndexOf(':')]));
}
