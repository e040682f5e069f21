using System.Numerics;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Runner.Automation;

/// <summary>Where on the window an object is, so scripted and bot input press it as a mouse would.</summary>
public static class ScreenLocator
{
    /// <summary>The window pixel of an object: a UI control's centre, a collider's centre, or its position.</summary>
    public static Vector2 ScreenPointOf(GameRuntime rt, SceneObject obj)
    {
        var size = rt.Input.ScreenSize;
        if (obj.GetComponent<UiControl>() != null) return CanvasToScreen(rt, obj.Position);
        return rt.Scenes.Active.Camera.WorldToScreen(WorldPointOf(obj), size.X, size.Y);
    }

    /// <summary>The world point that best stands for an object: its enabled collider's centre, else its position.</summary>
    public static Vector2 WorldPointOf(SceneObject obj) => WorldPoint.Of(obj);

    public static Vector2 WorldToScreen(GameRuntime rt, Vector2 world)
    {
        var size = rt.Input.ScreenSize;
        return rt.Scenes.Active.Camera.WorldToScreen(world, size.X, size.Y);
    }

    /// <summary>A point of the 1920 × 1080 UI canvas (centre origin, y up) as a window pixel.</summary>
    public static Vector2 CanvasToScreen(GameRuntime rt, Vector3 canvas)
    {
        var size = rt.Input.ScreenSize;
        var (vx, vy, vw, vh) = Camera2D.Viewport(size.X, size.Y);
        return new Vector2(vx + (canvas.X / UiControl.CanvasWidth + 0.5f) * vw, vy + (0.5f - canvas.Y / UiControl.CanvasHeight) * vh);
    }
}
