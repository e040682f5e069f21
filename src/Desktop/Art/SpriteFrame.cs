using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CuddleClinic.Desktop.Art;

/// <summary>Where one sprite sits in an atlas page, and how large it is in the world.</summary>
public sealed class SpriteFrame
{
    public SpriteFrame(Texture2D texture, Rectangle source, float worldWidth, float worldHeight, bool isPlaceholder)
    {
        Texture = texture; Source = source; WorldWidth = worldWidth; WorldHeight = worldHeight; IsPlaceholder = isPlaceholder;
    }

    /// <summary>A sprite's place made ahead of its pixels (see <see cref="Place"/>); not drawn until placed.</summary>
    internal SpriteFrame(float worldWidth, float worldHeight)
    {
        Texture = null!; WorldWidth = worldWidth; WorldHeight = worldHeight;
    }

    internal void Place(Texture2D texture, Rectangle source)
    {
        Texture = texture; Source = source;
    }

    public Texture2D Texture { get; private set; }
    public Rectangle Source { get; private set; }
    public float WorldWidth { get; }
    public float WorldHeight { get; }

    /// <summary>True when the art was missing or refused and the friendly grey box stands in.</summary>
    public bool IsPlaceholder { get; }
}
