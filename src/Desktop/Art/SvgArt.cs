using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Xml;

namespace CuddleClinic.Desktop.Art;

/// <summary>
/// One checked SVG file: its text, its viewBox and a hash of its bytes. Art files are treated as
/// untrusted input: no DTD or entities, no reference outside the file, a sane size.
/// </summary>
public sealed class SvgArt
{
    /// <summary>Largest file we read, in bytes.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Largest viewBox side in SVG units (100 world units).</summary>
    public const float MaxViewBoxSide = 10_000f;

    private readonly string? _text;

    private SvgArt(string name, string? text, float x, float y, float w, float h, string hash)
    {
        Name = name; _text = text; ViewX = x; ViewY = y; ViewWidth = w; ViewHeight = h; Hash = hash;
    }

    /// <summary>
    /// Art known from an earlier check of the same file (same size, same time): its box and hash without
    /// reading it again. It has no text; <see cref="Load"/> the file to draw it.
    /// </summary>
    public static SvgArt Known(string name, float x, float y, float w, float h, string hash) => new(name, null, x, y, w, h, hash);

    public string Name { get; }

    /// <summary>False for <see cref="Known"/> art, which must be loaded before it is drawn.</summary>
    public bool HasText => _text != null;

    public string Text => _text ?? throw new InvalidOperationException($"art \"{Name}\" was not read; load it to draw it");
    public float ViewX { get; }
    public float ViewY { get; }
    public float ViewWidth { get; }
    public float ViewHeight { get; }

    /// <summary>Hex SHA-256 of the file's bytes: the key of the raster cache.</summary>
    public string Hash { get; }

    /// <summary>Size in world units: 100 SVG units are one world unit.</summary>
    public float WorldWidth => ViewWidth / 100f;
    public float WorldHeight => ViewHeight / 100f;

    public static SvgArt Load(string path, string name)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"art \"{name}\": no file {path}", path);
        if (info.Length > MaxFileBytes) throw new UnsafeArtException($"art \"{name}\": {info.Length} bytes is more than the {MaxFileBytes} an art file may have");
        return Parse(File.ReadAllBytes(path), name);
    }

    public static SvgArt Parse(byte[] bytes, string name)
    {
        if (bytes.Length > MaxFileBytes) throw new UnsafeArtException($"art \"{name}\": file too large");
        var hash = Convert.ToHexStringLower(SHA256.HashData(bytes));
        var text = Encoding.UTF8.GetString(bytes);
        float vx = 0, vy = 0, vw = 0, vh = 0;
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersFromEntities = 0,
            IgnoreComments = true,
        };
        var sawRoot = false;
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.ProcessingInstruction && reader.Name.StartsWith("xml-stylesheet", StringComparison.OrdinalIgnoreCase))
                    throw new UnsafeArtException($"art \"{name}\": a stylesheet instruction refers outside the file");
                if (reader.NodeType == XmlNodeType.Text || reader.NodeType == XmlNodeType.CDATA)
                    CheckStyleText(reader.Value, name);
                if (reader.NodeType != XmlNodeType.Element) continue;
                var local = reader.LocalName;
                if (local is "script" or "foreignObject")
                    throw new UnsafeArtException($"art \"{name}\": <{local}> is not allowed in art");
                if (!sawRoot)
                {
                    if (local != "svg") throw new UnsafeArtException($"art \"{name}\": the root element is <{local}>, not <svg>");
                    sawRoot = true;
                    (vx, vy, vw, vh) = ReadViewBox(reader, name);
                }
                if (!reader.HasAttributes) continue;
                while (reader.MoveToNextAttribute())
                {
                    var attr = reader.LocalName;
                    var value = reader.Value;
                    if (attr == "href" && !IsLocalReference(value))
                        throw new UnsafeArtException($"art \"{name}\": <{local}> refers outside the file (\"{Shorten(value)}\")");
                    if (attr == "style" || value.Contains("url(", StringComparison.OrdinalIgnoreCase)) CheckStyleText(value, name);
                }
                reader.MoveToElement();
            }
        }
        catch (XmlException e)
        {
            throw new UnsafeArtException($"art \"{name}\": not well-formed or declares a DTD/entities ({e.Message})");
        }
        if (!sawRoot) throw new UnsafeArtException($"art \"{name}\": no <svg> element");
        return new SvgArt(name, text, vx, vy, vw, vh, hash);
    }

    private static (float, float, float, float) ReadViewBox(XmlReader svg, string name)
    {
        var box = svg.GetAttribute("viewBox");
        float x = 0, y = 0, w, h;
        if (box != null)
        {
            var parts = box.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4 || !Num(parts[0], out x) || !Num(parts[1], out y) || !Num(parts[2], out w) || !Num(parts[3], out h))
                throw new UnsafeArtException($"art \"{name}\": viewBox \"{Shorten(box)}\" is not four numbers");
        }
        else if (!Num(Trim(svg.GetAttribute("width")), out w) || !Num(Trim(svg.GetAttribute("height")), out h))
            throw new UnsafeArtException($"art \"{name}\": no viewBox and no plain width/height");
        if (!(w > 0) || !(h > 0) || w > MaxViewBoxSide || h > MaxViewBoxSide || !float.IsFinite(x) || !float.IsFinite(y))
            throw new UnsafeArtException($"art \"{name}\": a viewBox of {w} × {h} is outside 0 to {MaxViewBoxSide}");
        return (x, y, w, h);
    }

    private static string? Trim(string? s) => s?.Trim().Replace("px", "", StringComparison.Ordinal);

    private static bool Num(string? s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    private static bool IsLocalReference(string value)
    {
        var v = value.Trim();
        return v.Length == 0 || v[0] == '#';
    }

    private static void CheckStyleText(string text, string name)
    {
        if (text.Contains("@import", StringComparison.OrdinalIgnoreCase))
            throw new UnsafeArtException($"art \"{name}\": a style imports another file");
        var at = 0;
        while ((at = text.IndexOf("url(", at, StringComparison.OrdinalIgnoreCase)) >= 0)
        {
            at += 4;
            var rest = text.AsSpan(at).TrimStart().TrimStart("'\"");
            if (rest.Length == 0 || rest[0] != '#')
                throw new UnsafeArtException($"art \"{name}\": a style refers outside the file");
        }
    }

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "…";
}
