using System.Text;

namespace CuddleClinic.Runner.CommandLine;

/// <summary>
/// The game's log lines kept in "CuddleClinic.log" in the data folder as well as written to the console:
/// a program started from the Start menu or the Finder has no console to read them from. Each start
/// begins the file afresh (the one before is kept as "CuddleClinic.previous.log"); a run that says more
/// than <see cref="MaxChars"/> characters stops adding to the file, so a week-long run cannot fill a disk.
/// </summary>
public static class LogFile
{
    public const string FileName = "CuddleClinic.log";
    public const string PreviousFileName = "CuddleClinic.previous.log";
    public const long MaxChars = 4 << 20;

    /// <summary>Where a log file is kept: the systems whose players start the game without a console.</summary>
    public static bool WantedHere => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    /// <summary>
    /// Points standard output and error at the console and at the log file in <paramref name="folder"/>.
    /// Disposing puts them back and closes the file. Null (and nothing changed) when the file cannot be written.
    /// </summary>
    public static IDisposable? Tee(string folder)
    {
        var file = Open(folder);
        if (file == null) return null;
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        Console.SetOut(file.Beside(oldOut));
        Console.SetError(file.Beside(oldErr));
        return new Restore(() =>
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
            file.Close();
        });
    }

    /// <summary>A fresh log file in <paramref name="folder"/>, or null when it cannot be written.</summary>
    internal static CappedFile? Open(string folder)
    {
        try
        {
            var path = Path.Combine(folder, FileName);
            if (File.Exists(path)) File.Move(path, Path.Combine(folder, PreviousFileName), overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new CappedFile(new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        private Action? _undo = undo;

        public void Dispose()
        {
            _undo?.Invoke();
            _undo = null;
        }
    }

    /// <summary>The file both writers share; a failed write (a full disk) silences it and nothing else.</summary>
    internal sealed class CappedFile(StreamWriter file)
    {
        private readonly Lock _gate = new();
        private long _written;
        private bool _stopped;

        public void Write(string? text, bool line)
        {
            lock (_gate)
            {
                if (_stopped) return;
                try
                {
                    var length = (text?.Length ?? 0) + (line ? 1 : 0);
                    if (_written + length > MaxChars)
                    {
                        file.WriteLine("(the log stops here: the rest went to the console only)");
                        _stopped = true;
                        return;
                    }
                    _written += length;
                    if (line) file.WriteLine(text);
                    else file.Write(text);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
                {
                    _stopped = true;
                }
            }
        }

        /// <summary>A writer that writes to <paramref name="console"/> and to this file.</summary>
        public TextWriter Beside(TextWriter console) => new TeeWriter(console, this);

        public void Close()
        {
            lock (_gate)
            {
                _stopped = true;
                try { file.Dispose(); }
                catch (IOException) { }
            }
        }
    }

    private sealed class TeeWriter(TextWriter console, CappedFile file) : TextWriter
    {
        public override Encoding Encoding => console.Encoding;

        public override void Write(char value)
        {
            console.Write(value);
            file.Write(value == '\n' ? null : value.ToString(), value == '\n');
        }

        public override void Write(string? value)
        {
            console.Write(value);
            file.Write(value, false);
        }

        public override void WriteLine(string? value)
        {
            console.WriteLine(value);
            file.Write(value, true);
        }

        public override void WriteLine()
        {
            console.WriteLine();
            file.Write(null, true);
        }

        public override void Flush() => console.Flush();
    }
}
