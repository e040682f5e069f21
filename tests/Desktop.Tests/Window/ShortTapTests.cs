using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CuddleClinic.Desktop.Tests.Window;

/// <summary>
/// Clicks as short as a small child's tap, made with the X server's test extension on the real window.
/// The 10 ms between press and release is the input being tested, not a wait for the game. The test
/// starts an X server of its own for it: the test extension's clicks and keys go to whatever window
/// is under the pointer or has the keys, and on a shared display that would be other tests' windows.
/// </summary>
[RunsLong]
public sealed class ShortTapTests
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport("libX11.so.6")] private static extern int XDisplayHeight(IntPtr display, int screen);
    /// <summary>
    /// A bool is marshalled as a four-byte integer, which matches Xlib's Bool, and ulong matches
    /// C's unsigned long on 64-bit Linux.
    /// </summary>
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, ulong delay);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [SkippableFact]
    public void Ten_clicks_held_10_ms_are_ten_presses_and_ten_releases_in_order_and_ten_quick_keys_of_each_kind_are_ten()
    {
        Skip.IfNot(Probe.HasDisplay, Probe.NoDisplayReason);
        Skip.IfNot(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")), "needs an X server");
        // A display of its own: the clicks and keys go to whatever window is in the middle of the
        // screen, and on the shared display other tests' windows come and go there.
        Skip.If(PrivateDesktop.Missing.Length > 0, PrivateDesktop.Missing);
        using var own = new PrivateDesktop(windowManager: false);
        var display = XOpenDisplay(own.Display);
        Skip.If(display == IntPtr.Zero, "the X display cannot be opened");
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.Environment["DISPLAY"] = own.Display;
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CuddleClinic.DesktopProbe.dll"));
            foreach (var a in new[] { "taps", "--live", "--frames", "100000" }) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            var lines = new List<string>();
            var ready = new ManualResetEventSlim();
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (lines) lines.Add(e.Data);
                if (e.Data == "ready") ready.Set();
            };
            p.BeginOutputReadLine();
            var errors = p.StandardError.ReadToEndAsync();
            try
            {
                Assert.True(ready.Wait(TimeSpan.FromSeconds(60)), "the window never drew its tenth frame");
                var screen = XDefaultScreen(display);
                // The window opens centred; its middle is the screen's middle.
                XTestFakeMotionEvent(display, screen, XDisplayWidth(display, screen) / 2, XDisplayHeight(display, screen) / 2, 0);
                XFlush(display);
                Thread.Sleep(200);
                // Each tap once the one before it was told of: two taps inside one frame (a frame a
                // loaded machine keeps long) would be one. One that is never told of was lost.
                int Told(string what)
                {
                    lock (lines) return lines.Count(l => l.StartsWith(what + " ", StringComparison.Ordinal));
                }
                void AwaitTold(string what, int count)
                {
                    for (var until = Environment.TickCount64 + 5000; Told(what) < count && Environment.TickCount64 < until;) Thread.Sleep(10);
                }
                for (var i = 0; i < 10; i++)
                {
                    XTestFakeButtonEvent(display, 1, true, 0);
                    XFlush(display);
                    Thread.Sleep(10);
                    XTestFakeButtonEvent(display, 1, false, 0);
                    XFlush(display);
                    Thread.Sleep(150);
                    AwaitTold("release", i + 1);
                }
                // Escape, Space and Tab, each pressed and let go 2 ms later: mostly inside one frame.
                foreach (var (keysym, name) in new[] { (0xff1bUL, "escape"), (0x20UL, "space"), (0xff09UL, "tab") })
                {
                    var code = XKeysymToKeycode(display, keysym);
                    for (var i = 0; i < 10; i++)
                    {
                        XTestFakeKeyEvent(display, code, true, 0);
                        XFlush(display);
                        Thread.Sleep(2);
                        XTestFakeKeyEvent(display, code, false, 0);
                        XFlush(display);
                        Thread.Sleep(60);
                        AwaitTold(name, i + 1);
                    }
                }
                Thread.Sleep(500); // for any press too many to be told of too
            }
            finally
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
            List<string> heard;
            lock (lines) heard = lines.Where(l => l.StartsWith("press", StringComparison.Ordinal) || l.StartsWith("release", StringComparison.Ordinal)).ToList();
            var kinds = heard.Select(l => l.Split(' ')[0]).ToList();
            Assert.True(kinds.Count == 20, $"heard {string.Join(", ", heard)}; errors: {errors.Result}");
            for (var i = 0; i < 20; i++) Assert.Equal(i % 2 == 0 ? "press" : "release", kinds[i]);
            foreach (var key in new[] { "escape", "space", "tab" })
            {
                int count;
                lock (lines) count = lines.Count(l => l.StartsWith(key + " ", StringComparison.Ordinal));
                Assert.True(count == 10, $"{count} presses of {key} heard of 10");
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
