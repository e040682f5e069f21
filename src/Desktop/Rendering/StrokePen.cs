using CuddleClinic.Desktop.Art;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NumVector2 = System.Numerics.Vector2;

namespace CuddleClinic.Desktop.Rendering;

/// <summary>What sprite calls go to: a sprite batch, or a frame's recorded calls.</summary>
internal interface ISpriteSink
{
    void Draw(SpriteFrame art, Vector2 at, Rectangle source, Color colour, float rotation, Vector2 origin, Vector2 scale, SpriteEffects effects);
}

/// <summary>Sprite calls straight to a sprite batch.</summary>
internal readonly struct BatchSink(SpriteBatch batch) : ISpriteSink
{
    public void Draw(SpriteFrame art, Vector2 at, Rectangle source, Color colour, float rotation, Vector2 origin, Vector2 scale, SpriteEffects effects) =>
        batch.Draw(art.Texture, at, source, colour, rotation, origin, scale, effects, 0f);
}

/// <summary>
/// Draws the vector font's strokes as sprite calls, for the scene's labels and the ad overlay's
/// texts alike: a segment is the solid square stretched and turned along it, a vertex a disc.
/// </summary>
internal readonly struct StrokePen<TSink>(TSink sink, SpriteLibrary sprites, float thickness, Color colour) : IGlyphPen
    where TSink : ISpriteSink
{
    public void Vertex(NumVector2 at)
    {
        var disc = sprites.Disc;
        var src = disc.Source;
        sink.Draw(disc, new Vector2(at.X, at.Y), src, colour, 0f, new Vector2(src.Width / 2f, src.Height / 2f), new Vector2(thickness / src.Width), SpriteEffects.None);
    }

    public void Segment(NumVector2 from, NumVector2 to)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 0.01f) return;
        var solid = sprites.Solid;
        // The square's inside, clear of the edge its neighbours on the atlas page bleed into.
        var s = solid.Source;
        var src = new Rectangle(s.X + 2, s.Y + 2, Math.Max(1, s.Width - 4), Math.Max(1, s.Height - 4));
        sink.Draw(solid, new Vector2(from.X, from.Y), src, colour, MathF.Atan2(d.Y, d.X), new Vector2(0, src.Height / 2f),
            new Vector2(length / src.Width, thickness / src.Height), SpriteEffects.None);
    }
}
