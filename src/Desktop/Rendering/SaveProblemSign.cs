using CuddleClinic.Desktop.Art;
using CuddleClinic.Platform.Loop;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NumVector2 = System.Numerics.Vector2;

namespace CuddleClinic.Desktop.Rendering;

/// <summary>
/// A small sign for the grown-up near the window's top right corner when the coins cannot be saved (a full or
/// read-only data folder): a disk with a red cross and "COINS NOT SAVED". It shows once a run, for
/// <see cref="ShownSeconds"/> game seconds from the moment a save first fails, and stays out of the
/// child's play (nothing to press); the grown-ups' corner keeps saying it while it lasts.
/// </summary>
internal sealed class SaveProblemSign : IDisposable
{
    public const string Text = "COINS NOT SAVED";

    /// <summary>How long the sign stays up.</summary>
    public const double ShownSeconds = 8;

    private static readonly Color Ink = new(59, 42, 32);
    private static readonly Color Paper = new(255, 248, 231);
    private static readonly Color Disk = new(70, 110, 170);
    private static readonly Color Cross = new(214, 48, 49);

    private readonly SpriteBatch _batch;
    private readonly SpriteLibrary _sprites;
    private double _since = double.NaN;

    public SaveProblemSign(GraphicsDevice device, SpriteLibrary sprites)
    {
        _batch = new SpriteBatch(device);
        _sprites = sprites;
    }

    /// <summary>True while the sign is up (the window draws on while it is).</summary>
    public bool Showing(GameRuntime runtime)
    {
        var now = runtime.Clock.Time;
        if (double.IsNaN(_since) && runtime.Settings.SaveFailing) _since = now;
        return !double.IsNaN(_since) && now - _since < ShownSeconds;
    }

    public void Draw(GameRuntime runtime, Rectangle backBuffer)
    {
        if (!Showing(runtime)) return;
        var h = MathF.Max(28f, backBuffer.Height * 0.055f);
        var cap = h * 0.36f;
        var unit = cap / VectorFont.GlyphHeight;
        var textWidth = VectorFont.WidthOf(Text) * unit;
        var width = h * 1.25f + textWidth + h * 0.5f;
        var margin = h * 0.3f;
        var left = backBuffer.Width - margin - width;
        // Below the banner's band, clear of the buttons along the top edge.
        var top = backBuffer.Height * 0.1f + margin;

        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        // A pill: two round ends and the band between them, with a thin dark edge.
        Pill(left - 2, top - 2, width + 4, h + 4, Ink);
        Pill(left, top, width, h, Paper);
        // The disk: a blue square with its white label, crossed out in red.
        var d = h * 0.62f;
        var dx = left + h * 0.3f;
        var dy = top + (h - d) / 2;
        Rect(dx, dy, d, d, Disk);
        Rect(dx + d * 0.2f, dy + d * 0.52f, d * 0.6f, d * 0.38f, Paper);
        Rect(dx + d * 0.28f, dy, d * 0.44f, d * 0.3f, Paper);
        var c = new NumVector2(dx + d / 2, dy + d / 2);
        var k = d * 0.55f;
        Segment(c - new NumVector2(k, k), c + new NumVector2(k, k), h * 0.12f, Cross);
        Segment(c + new NumVector2(-k, k), c + new NumVector2(k, -k), h * 0.12f, Cross);
        var pen = new Pen(this, MathF.Max(1.5f, unit * 0.95f), Ink);
        VectorFont.Stroke(Text, new NumVector2(left + h * 1.15f, top + h / 2 + cap / 2), unit, ref pen);
        _batch.End();
    }

    private void Pill(float x, float y, float w, float h, Color colour)
    {
        Disc(new NumVector2(x + h / 2, y + h / 2), h, colour);
        Disc(new NumVector2(x + w - h / 2, y + h / 2), h, colour);
        Rect(x + h / 2, y, w - h, h, colour);
    }

    private void Rect(float x, float y, float w, float h, Color colour)
    {
        var solid = _sprites.Solid;
        var src = Inner(solid.Source);
        _batch.Draw(solid.Texture, new Vector2(x, y), src, colour, 0f, Vector2.Zero,
            new Vector2(w / src.Width, h / src.Height), SpriteEffects.None, 0f);
    }

    private void Disc(NumVector2 at, float diameter, Color colour)
    {
        var disc = _sprites.Disc;
        var src = disc.Source;
        _batch.Draw(disc.Texture, new Vector2(at.X, at.Y), src, colour, 0f, new Vector2(src.Width / 2f, src.Height / 2f),
            diameter / src.Width, SpriteEffects.None, 0f);
    }

    private void Segment(NumVector2 a, NumVector2 b, float thickness, Color colour)
    {
        var d = b - a;
        var length = d.Length();
        if (length < 0.01f) return;
        var solid = _sprites.Solid;
        var src = Inner(solid.Source);
        _batch.Draw(solid.Texture, new Vector2(a.X, a.Y), src, colour, MathF.Atan2(d.Y, d.X), new Vector2(0, src.Height / 2f),
            new Vector2(length / src.Width, thickness / src.Height), SpriteEffects.None, 0f);
    }

    private static Rectangle Inner(Rectangle r) => new(r.X + 2, r.Y + 2, Math.Max(1, r.Width - 4), Math.Max(1, r.Height - 4));

    private readonly struct Pen(SaveProblemSign sign, float thickness, Color colour) : IGlyphPen
    {
        public void Vertex(NumVector2 at) => sign.Disc(at, thickness, colour);

        public void Segment(NumVector2 from, NumVector2 to) => sign.Segment(from, to, thickness, colour);
    }

    public void Dispose() => _batch.Dispose();
}
