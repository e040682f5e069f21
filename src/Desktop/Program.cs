/*
 * Parses the arguments and picks the exit code: 2 for a bad command line, 0 after help, otherwise
 * whatever GameLauncher.Run returns.
 */
using CuddleClinic.Desktop.CommandLine;
using CuddleClinic.Runner.CommandLine;

namespace CuddleClinic.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Both streams are wrapped first, so the error and help text below go through the
        // wrappers.
        Console.SetOut(new SturdyConsoleWriter(Console.Out));
        Console.SetError(new SturdyConsoleWriter(Console.Error));
        var options = OptionParser.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine(OptionParser.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HelpText.For(HelpText.SceneNames()));
            return 0;
        }
        return GameLauncher.Run(options);
    }
}
