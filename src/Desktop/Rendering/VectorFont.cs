using System.Globalization;
using System.Numerics;

namespace CuddleClinic.Desktop.Rendering;

/// <summary>
/// Our own stroke font: each glyph is a few polylines on a 4 × 6 grid (y up from the baseline), drawn
/// as thick strokes with round joints. Digits and capital letters; lower case draws as capitals.
/// </summary>
public static class VectorFont
{
    public const float GlyphWidth = 4f;
    public const float GlyphHeight = 6f;

    /// <summary>Distance from one glyph's left edge to the next, in grid units.</summary>
    public const float Advance = 5.6f;

    private static readonly Vector2[][]?[] Glyphs = Build();

    /// <summary>Grid units a glyph's cap height spans as a share of the font size.</summary>
    public static float UnitFor(float fontSize) => fontSize * 0.72f / GlyphHeight;

    /// <summary>Stroke thickness for a font size, in the same units as the size.</summary>
    public static float StrokeFor(float fontSize) => UnitFor(fontSize) * 0.95f;

    /// <summary>The strokes of a character (null draws nothing: a space or an unknown sign shown as '?').</summary>
    public static Vector2[][]? GlyphOf(char c)
    {
        if (c == ' ') return null;
        c = char.ToUpperInvariant(c);
        return c < Glyphs.Length && Glyphs[c] != null ? Glyphs[c] : Glyphs['?'];
    }

    /// <summary>
    /// Walks the strokes of a line of text for <paramref name="pen"/>: every vertex, then the segment
    /// to the next vertex of its polyline, in screen space (y down) from the text's left end on its
    /// baseline, <paramref name="unit"/> pixels a grid unit. Every text the game draws goes through
    /// here, whatever it draws with.
    /// </summary>
    public static void Stroke<TPen>(string text, Vector2 leftBaseline, float unit, ref TPen pen) where TPen : struct, IGlyphPen
    {
        for (var i = 0; i < text.Length; i++)
        {
            var glyph = GlyphOf(text[i]);
            if (glyph == null) continue;
            var gx = leftBaseline.X + i * Advance * unit;
            foreach (var line in glyph)
            {
                for (var k = 0; k < line.Length; k++)
                {
                    var a = new Vector2(gx + line[k].X * unit, leftBaseline.Y - line[k].Y * unit);
                    pen.Vertex(a);
                    if (k + 1 < line.Length) pen.Segment(a, new Vector2(gx + line[k + 1].X * unit, leftBaseline.Y - line[k + 1].Y * unit));
                }
            }
        }
    }

    /// <summary>Width of a line of text in grid units.</summary>
    public static float WidthOf(string text) => text.Length == 0 ? 0 : (text.Length - 1) * Advance + GlyphWidth;

    private static Vector2[][]?[] Build()
    {
        var table = new Vector2[][]?[128];
        void Def(char c, string strokes) => table[c] = strokes.Split('|').Select(ParseStroke).ToArray();
        const string O = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0";
        const string P = "0,0 0,6 3,6 4,5 4,4 3,3 0,3";
        Def('0', O);
        Def('1', "1,5 2,6 2,0|1,0 3,0");
        Def('2', "0,5 1,6 3,6 4,5 4,4 0,0 4,0");
        Def('3', "0,5 1,6 3,6 4,5 4,4 3,3 4,2 4,1 3,0 1,0 0,1|1.5,3 3,3");
        Def('4', "3,0 3,6 0,2 4,2");
        Def('5', "4,6 0,6 0,3.5 3,3.5 4,2.5 4,1 3,0 1,0 0,1");
        Def('6', "3.5,6 1.5,6 0,4.5 0,1 1,0 3,0 4,1 4,2.5 3,3.5 0,3.5");
        Def('7', "0,6 4,6 1.5,0");
        Def('8', "1,3 0,4 0,5 1,6 3,6 4,5 4,4 3,3 1,3 0,2 0,1 1,0 3,0 4,1 4,2 3,3");
        Def('9', "0.5,0 2.5,0 4,1.5 4,5 3,6 1,6 0,5 0,3.5 1,2.5 4,2.5");
        Def('A', "0,0 0,4 2,6 4,4 4,0|0,2.5 4,2.5");
        Def('B', "0,0 0,6 3,6 4,5 4,4 3,3 0,3|3,3 4,2 4,1 3,0 0,0");
        Def('C', "4,5 3,6 1,6 0,5 0,1 1,0 3,0 4,1");
        Def('D', "0,0 0,6 2.5,6 4,4.5 4,1.5 2.5,0 0,0");
        Def('E', "4,6 0,6 0,0 4,0|0,3 3,3");
        Def('F', "4,6 0,6 0,0|0,3 3,3");
        Def('G', "4,5 3,6 1,6 0,5 0,1 1,0 3,0 4,1 4,2.5 2.5,2.5");
        Def('H', "0,0 0,6|4,0 4,6|0,3 4,3");
        Def('I', "1,6 3,6|2,6 2,0|1,0 3,0");
        Def('J', "4,6 4,1 3,0 1,0 0,1");
        Def('K', "0,0 0,6|4,6 0,2|1.3,3.3 4,0");
        Def('L', "0,6 0,0 4,0");
        Def('M', "0,0 0,6 2,3 4,6 4,0");
        Def('N', "0,0 0,6 4,0 4,6");
        Def('O', O);
        Def('P', P);
        Def('Q', O + "|2.5,1.5 4,0");
        Def('R', P + "|2,3 4,0");
        Def('S', "4,5 3,6 1,6 0,5 0,4 1,3 3,3 4,2 4,1 3,0 1,0 0,1");
        Def('T', "0,6 4,6|2,6 2,0");
        Def('U', "0,6 0,1 1,0 3,0 4,1 4,6");
        Def('V', "0,6 2,0 4,6");
        Def('W', "0,6 1,0 2,3 3,0 4,6");
        Def('X', "0,6 4,0|0,0 4,6");
        Def('Y', "0,6 2,3 4,6|2,3 2,0");
        Def('Z', "0,6 4,6 0,0 4,0");
        Def('.', "2,0 2,0");
        Def(',', "2,0.5 1.5,-0.8");
        Def(':', "2,1 2,1|2,4.5 2,4.5");
        Def('-', "1,3 3,3");
        Def('+', "0.5,3 3.5,3|2,1.5 2,4.5");
        Def('/', "0.5,0 3.5,6");
        Def('_', "0,0 4,0");
        Def('=', "0.5,2 3.5,2|0.5,4 3.5,4");
        Def('(', "3,6 2,5 1.5,3 2,1 3,0");
        Def(')', "1,6 2,5 2.5,3 2,1 1,0");
        Def('!', "2,6 2,2|2,0 2,0");
        Def('?', "0,5 1,6 3,6 4,5 4,4 2,3 2,2|2,0 2,0");
        Def('#', "1.3,0 1.3,6|2.7,0 2.7,6|0,2 4,2|0,4 4,4");
        Def('%', "0,0 4,6|0.5,5.5 0.5,5.5|3.5,0.5 3.5,0.5");
        return table;
    }

    private static Vector2[] ParseStroke(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p =>
        {
            var xy = p.Split(',');
            return new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
        }).ToArray();
}
