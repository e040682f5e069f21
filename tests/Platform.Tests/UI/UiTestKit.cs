/*
 * Supplies what the UI tests share: a component that records the calls buttons make, and helpers
 * that place a button and tap it. Positions are given in canvas units, and Screen turns them into
 * the window pixels that the pointer input expects.
 */
using System.Numerics;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Platform.Tests.UI;

/// <summary>A controller with operations for buttons to call; it notes what was clicked last when called.</summary>
public sealed class MenuController : Component
{
    public List<string> Calls { get; } = new();

    public void ToSelection() => Calls.Add($"ToSelection by {Runtime.Ui.LastClicked?.Name}");

    public void SelectionBtnPress(string levelName) => Calls.Add($"SelectionBtnPress({levelName}) by {Runtime.Ui.LastClicked?.Name}");

    public void Fails() => throw new InvalidOperationException("boom");

    /// <summary>
    /// Public but with two integer parameters, so it serves as an operation no button can bind to.
    /// </summary>
    public int Sum(int a, int b) => a + b;
}

internal static class UiTestKit
{
    /// <summary>The window pixel of a canvas point in the default 1280 × 720 window (2/3 of the canvas).</summary>
    public static Vector2 Screen(float cx, float cy) => new(640 + cx * 2f / 3f, 360 - cy * 2f / 3f);

    public static (SceneObject obj, UiButton button) Button(GameRuntime rt, string name, float cx, float cy, SceneObject? parent = null)
    {
        var o = new SceneObject(name) { LocalPosition = new Vector3(cx, cy, 0) };
        o.AddComponent(new UiImage { Size = new Vector2(200, 100) });
        var b = o.AddComponent(new UiButton { Size = new Vector2(200, 100) });
        // A child enters the scene through its parent, so the parent should already be spawned.
        if (parent != null) parent.AddChild(o);
        else rt.Scenes.Spawn(o);
        return (o, b);
    }

    /// <summary>
    /// Press and release each need their own frame, since a button calls its operation on release
    /// after a press.
    /// </summary>
    public static void Tap(this GameRuntime rt, Vector2 screen)
    {
        rt.Input.SetPointer(screen, true);
        rt.Step();
        rt.Input.SetPointer(screen, false);
        rt.Step();
    }
}
