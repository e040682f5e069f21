namespace CuddleClinic.Desktop.CommandLine;

/// <summary>Runs the game without a window: the game clock steps as fast as the CPU allows.</summary>
public static class HeadlessRunner
{
    public static int Run(GameSession session, Action? beforeEachFrame = null)
    {
        var rt = session.Runtime;
        while (!session.ShouldStop)
        {
            beforeEachFrame?.Invoke();
            rt.Step();
        }
        return session.Finish();
    }
}
