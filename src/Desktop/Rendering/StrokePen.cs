using CuddleClinic.Desktop.Art;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NumVector2 = System.Numerics.Vector2;

namespace CuddleClinic.Desktop.Rendering;

/// <summary>
/// Draws the vector font's strokes with a sprite batch, for the scene's labels and the ad overlay's
/// texts alike: a segment is the solid square stretched and turned along it, a vertex a disc.
/// </summary>
internal readonly struct StrokePen(SpriteBatch batch, SpriteLibrary sprites, float thickness, Color colour) : IGlyphPen
{
    public void Vertex(NumVector2 at)
    {
        var disc = sprites.Disc;
        var src = disc.Source;
        batch.Draw(disc.Texture, new Vector2(at.X, at.Y), src, colour, 0f, new Vector2(src.Width / 2f, src.Height / 2f), thickness / src.Width, SpriteEffects.None, 0f);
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
        batch.Draw(solid.Texture, new Vector2(from.X, from.Y), src, colour, MathF.Atan2(d.Y, d.X), new Vector2(0, src.Height / 2f),
            new Vector2(length / src.Width, thickness / src.Height), SpriteEffects.None, 0f);
    }
}
