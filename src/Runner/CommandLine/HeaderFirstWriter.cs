using System.Text;

namespace CuddleClinic.Runner.CommandLine;

/// <summary>
/// The trace file's writer while a run starts: what the game writes before the run's first line is
/// known (a settings file found damaged while the store loads) is held back until that line has been
/// written, so the first line is always the one that says which build, seed and settings ran.
/// </summary>
internal sealed class HeaderFirstWriter : TextWriter
{
    private readonly TextWriter _inner;
    private StringBuilder? _held = new();
    private bool _headerNext;

    public HeaderFirstWriter(TextWriter inner) => _inner = inner;

    public override Encoding Encoding => _inner.Encoding;

    /// <summary>The next line written is the header: it goes out first, then what was held back.</summary>
    public void HeaderNext() => _headerNext = true;

    public override void Write(char value)
    {
        if (_held != null && !_headerNext) _held.Append(value);
        else _inner.Write(value);
    }

    // A whole run of characters at once (a trace line): the base class would pass them one by one.
    public override void Write(char[] buffer, int index, int count)
    {
        if (_held != null && !_headerNext) _held.Append(buffer, index, count);
        else _inner.Write(buffer, index, count);
    }

    public override void Write(string? value)
    {
        if (_held != null && !_headerNext) _held.Append(value);
        else _inner.Write(value);
    }

    public override void WriteLine(string? value)
    {
        if (_held == null) { _inner.WriteLine(value); return; }
        if (!_headerNext) { _held.Append(value).Append(CoreNewLine); return; }
        _inner.WriteLine(value);
        _inner.Write(_held.ToString());
        _held = null;
        _headerNext = false;
    }

    public override void Flush()
    {
        if (_held == null) _inner.Flush();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // No header came (the run never started): what was written is still worth keeping.
            if (_held != null) _inner.Write(_held.ToString());
            _held = null;
            _inner.Dispose();
        }
        base.Dispose(disposing);
    }
}
