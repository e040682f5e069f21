using CuddleClinic.Desktop.Art;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Scripts;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CuddleClinic.Desktop.Rendering;

/// <summary>
/// Draws the keys' focus ring over the scene: a thick sunny-yellow frame with a dark edge around what
/// the ring is on, breathing a little so the eye finds it. Drawn only while the ring shows.
/// </summary>
internal sealed class FocusRingOverlay : IDisposable
{
    private static readonly Color Ring = new(255, 210, 63);
    private static readonly Color Ink = new(59, 42, 32);
    private static readonly Color Pressed = new(95, 211, 90);

    private readonly SpriteBatch _batch;
    private readonly SpriteLibrary _sprites;

    public FocusRingOverlay(GraphicsDevice device, SpriteLibrary sprites)
    {
        _batch = new SpriteBatch(device);
        _sprites = sprites;
    }

    /// <summary>True while the ring shows (it breathes: every frame is new).</summary>
    public bool Showing(GameRuntime runtime) => runtime.Instances.Get<KeyFocus>() is { Visible: true, Current: not null };

    public void Draw(GameRuntime runtime, float pixelsPerPoint = 1f)
    {
        var focus = runtime.Instances.Get<KeyFocus>();
        if (focus is not { Visible: true, Current: { } on } || focus.ScreenBox(on) is not { } box) return;
        // The ring is placed in the pointer's units; on a high-DPI screen the back buffer has more pixels.
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp,
            transformMatrix: pixelsPerPoint == 1f ? null : Microsoft.Xna.Framework.Matrix.CreateScale(pixelsPerPoint));
        DrawRing(_batch, _sprites, runtime, box.Centre, box.Size, focus.Pressing);
        _batch.End();
    }

    /// <summary>
    /// The ring around a box (centre and size in window pixels), into a batch already begun. The ad
    /// overlay draws it around its close button with this too, so a child sees the one same ring.
    /// The ring keeps within <paramref name="maxHalf"/> of the centre (a button near the window's
    /// corner), breathing less rather than running off the edge.
    /// </summary>
    public static void DrawRing(SpriteBatch batch, SpriteLibrary sprites, GameRuntime runtime,
        System.Numerics.Vector2 centre, System.Numerics.Vector2 size, bool pressed, float maxHalf = float.PositiveInfinity)
    {
        var screenH = runtime.Input.ScreenSize.Y;
        var thick = MathF.Max(8f, screenH * 0.016f);
        var breathe = 1 + MathF.Sin((float)runtime.Clock.Time * 5f);
        var edge = Math.Max(2, (int)(thick * 0.35f));
        var margin = thick + 4 + breathe * thick * 0.35f;
        margin = MathF.Max(thick, MathF.Min(margin, maxHalf - MathF.Max(size.X, size.Y) / 2 - edge));
        var half = size / 2 + new System.Numerics.Vector2(margin, margin);
        var outer = new Rectangle((int)(centre.X - half.X), (int)(centre.Y - half.Y), (int)(half.X * 2), (int)(half.Y * 2));

        var solid = sprites.Solid;
        var src = new Rectangle(solid.Source.X + 2, solid.Source.Y + 2, Math.Max(1, solid.Source.Width - 4), Math.Max(1, solid.Source.Height - 4));
        Frame(batch, solid.Texture, src, Inflate(outer, edge), (int)thick + edge * 2, Ink);
        Frame(batch, solid.Texture, src, outer, (int)thick, pressed ? Pressed : Ring);
    }

    private static Rectangle Inflate(Rectangle r, int by) => new(r.X - by, r.Y - by, r.Width + by * 2, r.Height + by * 2);

    /// <summary>Four bars around the inside of <paramref name="r"/>, each <paramref name="t"/> pixels thick.</summary>
    private static void Frame(SpriteBatch batch, Texture2D texture, Rectangle src, Rectangle r, int t, Color colour)
    {
        batch.Draw(texture, new Rectangle(r.X, r.Y, r.Width, t), src, colour);
        batch.Draw(texture, new Rectangle(r.X, r.Bottom - t, r.Width, t), src, colour);
        batch.Draw(texture, new Rectangle(r.X, r.Y + t, t, r.Height - 2 * t), src, colour);
        batch.Draw(texture, new Rectangle(r.Right - t, r.Y + t, t, r.Height - 2 * t), src, colour);
    }

    public void Dispose() => _batch.Dispose();
}
