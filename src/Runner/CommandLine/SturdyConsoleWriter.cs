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

    public override void Write(char value) => Guard(() => inner.Write(value));
    public override void Write(string? value) => Guard(() => inner.Write(value));
    public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));
    public override void WriteLine() => Guard(inner.WriteLine);
    public override void Flush() => Guard(inner.Flush);

    private void Guard(Action write)
    {
        if (_broken) return;
        try { write(); }
        catch (IOException) { _broken = true; }
        catch (ObjectDisposedException) { _broken = true; }
        catch (UnauthorizedAccessException) { _broken = true; } // a closed descriptor
    }
}
