using CuddleClinic.Platform.Loop;

namespace CuddleClinic.Scripts;

/// <summary>Where the game reaches the grown-up's gate and the grown-ups' corner.</summary>
public static class GrownUps
{
    /// <summary>The scene of the grown-ups' corner.</summary>
    public const string CornerScene = "GrownUpsCorner";

    /// <summary>
    /// Runs <paramref name="action"/> once a grown-up has passed the gate. With no gate in the running
    /// game nothing runs: what leaves the game never happens unguarded.
    /// </summary>
    public static void Ask(GameRuntime runtime, string guards, Action action)
    {
        var gate = runtime.Ui.Gate;
        if (gate == null)
        {
            runtime.Trace.Gate("refused", guards, "no gate");
            return;
        }
        gate.Ask(guards, action);
    }
}
