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

    public void Draw(GameRuntime runtime)
    {
        var focus = runtime.Instances.Get<KeyFocus>();
        if (focus is not { Visible: true, Current: { } on } || focus.ScreenBox(on) is not { } box) return;
        var screenH = runtime.Input.ScreenSize.Y;
        var thick = MathF.Max(8f, screenH * 0.016f);
        var breathe = 1 + MathF.Sin((float)runtime.Clock.Time * 5f);
        var margin = thick + 4 + breathe * thick * 0.35f;
        var half = box.Size / 2 + new System.Numerics.Vector2(margin, margin);
        var outer = new Rectangle((int)(box.Centre.X - half.X), (int)(box.Centre.Y - half.Y), (int)(half.X * 2), (int)(half.Y * 2));
        var edge = Math.Max(2, (int)(thick * 0.35f));

        var solid = _sprites.Solid;
        var src = new Rectangle(solid.Source.X + 2, solid.Source.Y + 2, Math.Max(1, solid.Source.Width - 4), Math.Max(1, solid.Source.Height - 4));
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        Frame(solid.Texture, src, Inflate(outer, edge), (int)thick + edge * 2, Ink);
        Frame(solid.Texture, src, outer, (int)thick, focus.Pressing ? Pressed : Ring);
        _batch.End();
    }

    private static Rectangle Inflate(Rectangle r, int by) => new(r.X - by, r.Y - by, r.Width + by * 2, r.Height + by * 2);

    /// <summary>Four bars around the inside of <paramref name="r"/>, each <paramref name="t"/> pixels thick.</summary>
    private void Frame(Texture2D texture, Rectangle src, Rectangle r, int t, Color colour)
    {
        _batch.Draw(texture, new Rectangle(r.X, r.Y, r.Width, t), src, colour);
        _batch.Draw(texture, new Rectangle(r.X, r.Bottom - t, r.Width, t), src, colour);
        _batch.Draw(texture, new Rectangle(r.X, r.Y + t, t, r.Height - 2 * t), src, colour);
        _batch.Draw(texture, new Rectangle(r.Right - t, r.Y + t, t, r.Height - 2 * t), src, colour);
    }

    public void Dispose() => _batch.Dispose();
}
