namespace CuddleClinic.Runner.CommandLine;

/// <summary>Runs the game without a window: the game clock steps as fast as the CPU allows.</summary>
public static class HeadlessRunner
{
    /// <param name="beforeEachFrame">Puts input in before each frame (a script, a replay, the bot, a recorder).</param>
    /// <param name="inputDone">Asked after each frame; true ends the run (a script that has run out).</param>
    /// <param name="metrics">The benchmark harness's figures of the run, when it asked for them.</param>
    public static int Run(GameSession session, Action? beforeEachFrame = null, Func<bool>? inputDone = null, Diagnostics.RunMetrics? metrics = null)
    {
        var rt = session.Runtime;
        if (metrics != null) metrics.BackToBack = true;
        while (!session.ShouldStop)
        {
            metrics?.BeginFrame();
            beforeEachFrame?.Invoke();
            rt.Step();
            metrics?.EndFrame();
            if (inputDone?.Invoke() == true) break;
        }
        return session.Finish();
    }
}
