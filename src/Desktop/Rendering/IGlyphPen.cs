using System.Numerics;

namespace CuddleClinic.Desktop.Rendering;

/// <summary>What draws the strokes that <see cref="VectorFont.Stroke{TPen}"/> walks.</summary>
public interface IGlyphPen
{
    /// <summary>A vertex of a stroke: where a round joint or end goes.</summary>
    void Vertex(Vector2 at);

    /// <summary>A straight piece of a stroke.</summary>
    void Segment(Vector2 from, Vector2 to);
}
