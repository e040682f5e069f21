using System.Runtime.InteropServices;
using CuddleClinic.Desktop.CommandLine;
using CuddleClinic.Runner.CommandLine;

namespace CuddleClinic.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // A windowed exe on Windows gets no console of its own: started from one (and not redirected to
        // a file or pipe, which it writes to as it is), it writes to that console too.
        if (OperatingSystem.IsWindows() && GetStdHandle(StdOutputHandle) is 0 or -1) AttachConsole(AttachParentProcess);
        Console.SetOut(new SturdyConsoleWriter(Console.Out));
        Console.SetError(new SturdyConsoleWriter(Console.Error));
        return GameLauncher.Run(args, new WindowLauncher());
    }

    private const int AttachParentProcess = -1, StdOutputHandle = -11;

    [DllImport("kernel32.dll")]
    private static extern nint GetStdHandle(int which);

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern bool AttachConsole(int processId);
}
