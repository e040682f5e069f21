namespace CuddleClinic.Desktop.CommandLine;

/// <summary>Runs the game without a window: the game clock steps as fast as the CPU allows.</summary>
public static class HeadlessRunner
{
    public static int Run(GameSession session, Action? beforeEachFrame = null, Diagnostics.RunMetrics? metrics = null)
    {
        var rt = session.Runtime;
        while (!session.ShouldStop)
        {
            metrics?.BeginFrame();
            beforeEachFrame?.Invoke();
            rt.Step();
            metrics?.EndFrame();
        }
        return session.Finish();
    }
}
