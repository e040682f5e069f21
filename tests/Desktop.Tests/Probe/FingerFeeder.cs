using System.Runtime.InteropServices;
using CuddleClinic.Platform.Loop;

namespace CuddleClinic.DesktopProbe;

/// <summary>
/// Puts a hand's touches into the window library's event queue, as a touch screen's driver would:
/// the finger events, and beside them the mouse the system makes of the first finger (a long press
/// of which it turns into a right click). Starts once the game has run 20 frames.
/// </summary>
internal static class FingerFeeder
{
    private const uint FingerDown = 0x700, FingerUp = 0x701, FingerMotion = 0x702;
    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const uint TouchMouse = 0xFFFFFFFF;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int PushCall(byte[] sdlEvent);

    public static void Start(GameRuntime runtime, int width, int height)
    {
        if (!NativeLibrary.TryLoad("libSDL2-2.0.so.0", typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var lib) ||
            !NativeLibrary.TryGetExport(lib, "SDL_PushEvent", out var f))
        {
            Console.WriteLine("fingers: no window library");
            return;
        }
        var push = Marshal.GetDelegateForFunctionPointer<PushCall>(f);
        var clock = runtime.Clock;
        new Thread(() =>
        {
            while (clock.Frame < 20) Thread.Sleep(10);
            void Finger(uint type, long finger, float x, float y) => push(FingerEvent(type, finger, x, y));
            void Mouse(uint type, byte button, float x, float y) => push(MouseEvent(type, button, (int)(x * width), (int)(y * height)));
            // The first finger goes down in the middle and drags to the right; the system's mouse follows it.
            Finger(FingerDown, 7, 0.5f, 0.5f);
            Mouse(MouseButtonDown, 1, 0.5f, 0.5f);
            for (var i = 1; i <= 5; i++)
            {
                Thread.Sleep(30);
                Finger(FingerMotion, 7, 0.5f + i * 0.01f, 0.5f);
                Mouse(MouseMotion, 0, 0.5f + i * 0.01f, 0.5f);
            }
            // A second finger (or the heel of the hand) top left, for a moment: the system's mouse jumps to it.
            Finger(FingerDown, 8, 0.2f, 0.2f);
            Mouse(MouseMotion, 0, 0.2f, 0.2f);
            Thread.Sleep(60);
            Finger(FingerMotion, 8, 0.21f, 0.2f);
            Mouse(MouseMotion, 0, 0.21f, 0.2f);
            Finger(FingerUp, 8, 0.21f, 0.2f);
            // The first finger stays down: after a while the system makes a right click of the long press.
            // Held for frames of the game, not wall time, so a loaded machine's slow frames hold it as long.
            void Frames(long n)
            {
                for (var until = clock.Frame + n; clock.Frame < until;) Thread.Sleep(5);
            }
            Frames(42);
            Mouse(MouseButtonUp, 1, 0.55f, 0.5f);
            Mouse(MouseButtonDown, 3, 0.55f, 0.5f);
            Mouse(MouseButtonUp, 3, 0.55f, 0.5f);
            Frames(30);
            Finger(FingerUp, 7, 0.55f, 0.5f);
            // A short tap of another finger, once the first is up.
            Thread.Sleep(200);
            Finger(FingerDown, 9, 0.3f, 0.7f);
            Mouse(MouseButtonDown, 1, 0.3f, 0.7f);
            Thread.Sleep(40);
            Finger(FingerUp, 9, 0.3f, 0.7f);
            Mouse(MouseButtonUp, 1, 0.3f, 0.7f);
            Thread.Sleep(300);
            Console.WriteLine("fingers: done");
        })
        { IsBackground = true }.Start();
    }

    private static byte[] FingerEvent(uint type, long finger, float x, float y)
    {
        // SDL_TouchFingerEvent: type, time stamp, touch device, finger, x, y, dx, dy, pressure, window.
        var e = new byte[56];
        BitConverter.GetBytes(type).CopyTo(e, 0);
        BitConverter.GetBytes(1L).CopyTo(e, 8);
        BitConverter.GetBytes(finger).CopyTo(e, 16);
        BitConverter.GetBytes(x).CopyTo(e, 24);
        BitConverter.GetBytes(y).CopyTo(e, 28);
        BitConverter.GetBytes(1f).CopyTo(e, 40);
        return e;
    }

    private static byte[] MouseEvent(uint type, byte button, int x, int y)
    {
        // SDL_MouseButtonEvent / SDL_MouseMotionEvent: type, time stamp, window, which mouse, then the
        // button (motion: the buttons held) at 16, and x and y at 20 and 24.
        var e = new byte[56];
        BitConverter.GetBytes(type).CopyTo(e, 0);
        BitConverter.GetBytes(TouchMouse).CopyTo(e, 12);
        if (type == MouseMotion) BitConverter.GetBytes(1u).CopyTo(e, 16);
        else
        {
            e[16] = button;
            e[17] = (byte)(type == MouseButtonDown ? 1 : 0);
            e[18] = 1;
        }
        BitConverter.GetBytes(x).CopyTo(e, 20);
        BitConverter.GetBytes(y).CopyTo(e, 24);
        return e;
    }
}
