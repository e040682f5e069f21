namespace CuddleClinic.Runner.CommandLine;

/// <summary>Runs the game without a window: the game clock steps as fast as the CPU allows.</summary>
public static class HeadlessRunner
{
    /// <param name="beforeEachFrame">Puts input in before each frame (a script, a replay, the bot, a recorder).</param>
    /// <param name="inputDone">Asked after each frame; true ends the run (a script that has run out).</param>
    public static int Run(GameSession session, Action? beforeEachFrame = null, Func<bool>? inputDone = null)
    {
        var rt = session.Runtime;
        while (!session.ShouldStop)
        {
            beforeEachFrame?.Invoke();
            rt.Step();
            if (inputDone?.Invoke() == true) break;
        }
        return session.Finish();
    }
}
