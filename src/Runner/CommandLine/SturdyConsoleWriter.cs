using System.Text;

namespace CuddleClinic.Runner.CommandLine;

/// <summary>
/// Standard output or error that a launcher closed or pointed at a full disk: the first failed write
/// silences it, and the game goes on (its trace and exit code still tell what happened). Without this
/// the first log line would end the game with a stack trace.
/// </summary>
public sealed class SturdyConsoleWriter(TextWriter inner) : TextWriter
{
    private bool _broken;

    public override Encoding Encoding => inner.Encoding;

    // Each write is guarded in place rather than through a callback, so a log line costs no allocation.
    public override void Write(char value)
    {
        if (_broken) return;
        try { inner.Write(value); }
        catch (Exception e) when (Silences(e)) { _broken = true; }
    }

    public override void Write(string? value)
    {
        if (_broken) return;
        try { inner.Write(value); }
        catch (Exception e) when (Silences(e)) { _broken = true; }
    }

    public override void WriteLine(string? value)
    {
        if (_broken) return;
        try { inner.WriteLine(value); }
        catch (Exception e) when (Silences(e)) { _broken = true; }
    }

    public override void WriteLine()
    {
        if (_broken) return;
        try { inner.WriteLine(); }
        catch (Exception e) when (Silences(e)) { _broken = true; }
    }

    public override void Flush()
    {
        if (_broken) return;
        try { inner.Flush(); }
        catch (Exception e) when (Silences(e)) { _broken = true; }
    }

    // A closed descriptor shows as unauthorised access.
    private static bool Silences(Exception e) => e is IOException or ObjectDisposedException or UnauthorizedAccessException;
}
