using System.Text;
using CuddleClinic.Platform.Content;

namespace CuddleClinic.Desktop.Art;

/// <summary>
/// One checked SVG file: its text, its viewBox and a hash of its bytes. Art files are treated as
/// untrusted input and pass <see cref="SvgCheck"/> before anything draws them.
/// </summary>
public sealed class SvgArt
{
    /// <summary>Largest file we read, in bytes.</summary>
    public const int MaxFileBytes = (int)SvgCheck.MaxBytes;

    /// <summary>Largest viewBox side in SVG units (100 world units).</summary>
    public const float MaxViewBoxSide = SvgCheck.MaxViewBoxSide;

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
        if (CuddleClinic.Platform.Storage.NativeFiles.KindOfTarget(path) != CuddleClinic.Platform.Storage.FileKind.Regular)
            throw new UnsafeArtException($"art \"{name}\": not a regular file");
        if (info.Length > MaxFileBytes) throw new UnsafeArtException($"art \"{name}\": {info.Length} bytes is more than the {MaxFileBytes} an art file may have");
        return Parse(File.ReadAllBytes(path), name);
    }

    public static SvgArt Parse(byte[] bytes, string name)
    {
        if (bytes.Length > MaxFileBytes) throw new UnsafeArtException($"art \"{name}\": file too large");
        // The same checks the content checks and the scene loader make, so art that passes them draws.
        var check = SvgCheck.Check(bytes);
        if (!check.Ok) throw new UnsafeArtException($"art \"{name}\": {check.Problem}");
        var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes));
        return new SvgArt(name, Encoding.UTF8.GetString(bytes), check.X, check.Y, check.Width, check.Height, hash);
    }

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "…";
}
