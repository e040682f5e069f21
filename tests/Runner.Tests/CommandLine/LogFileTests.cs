/*
 * Runs LogFile on real files in a temporary folder. Open starts a log, Beside wraps a console
 * writer so its text also reaches that log, and Close ends the file while the wrapped writers go
 * on serving their consoles.
 */
using CuddleClinic.Runner.CommandLine;

namespace CuddleClinic.Runner.Tests.CommandLine;

public class LogFileTests
{
    [Fact]
    public void Log_lines_go_to_the_console_and_the_file_and_the_last_start_is_kept_beside_it()
    {
        using var dir = new TempFolder();
        // The second Open must move the first start's log to PreviousFileName, which is why both
        // files are read only after the loop.
        foreach (var start in new[] { "first", "second" })
        {
            var file = LogFile.Open(dir.Path)!;
            var console = new StringWriter();
            var output = file.Beside(console);
            var errors = file.Beside(new StringWriter());
            output.WriteLine($"{start}: one");
            errors.WriteLine($"{start}: a problem");
            output.Write('!');
            output.Write('\n');
            file.Close();
            output.WriteLine("after the close"); // the console still has it; the file is shut
            Assert.Equal($"{start}: one\n!\nafter the close\n", console.ToString().ReplaceLineEndings("\n"));
        }
        Assert.Equal("second: one\nsecond: a problem\n!\n", File.ReadAllText(dir.File(LogFile.FileName)).ReplaceLineEndings("\n"));
        Assert.Equal("first: one\nfirst: a problem\n!\n", File.ReadAllText(dir.File(LogFile.PreviousFileName)).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_run_that_says_too_much_stops_adding_to_the_file_but_not_to_the_console()
    {
        using var dir = new TempFolder();
        var file = LogFile.Open(dir.Path)!;
        var console = new StringWriter();
        var output = file.Beside(console);
        var line = new string('x', 999);
        // Each line is 999 characters plus its newline, so MaxChars / 1000 lines fill the file and
        // the ten extra overrun it.
        var lines = (int)(LogFile.MaxChars / 1000) + 10;
        for (var i = 0; i < lines; i++) output.WriteLine(line);
        file.Close();
        Assert.Equal(lines * (line.Length + Environment.NewLine.Length), console.ToString().Length);
        var written = File.ReadAllText(dir.File(LogFile.FileName));
        // The lower slack allows for a last line or two that did not fit, the upper for the
        // closing notice.
        Assert.InRange(written.Length, LogFile.MaxChars - 2000, LogFile.MaxChars + 200);
        Assert.EndsWith("console only)" + Environment.NewLine, written);
    }

    [Fact]
    public void A_folder_where_the_log_cannot_be_written_gives_no_log_and_no_error()
    {
        using var dir = new TempFolder();
        Assert.Null(LogFile.Open(dir.File("no-such-folder")));
    }
}
