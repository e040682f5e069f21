namespace CuddleClinic.Desktop.Art;

/// <summary>Pixels of one rasterised sprite: RGBA, 8 bits a channel, alpha premultiplied, rows top to bottom.</summary>
public sealed class RasterImage
{
    public RasterImage(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs a size above 0");
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Straight (not premultiplied) colour of one pixel, for tests and tools.</summary>
    public (byte R, byte G, byte B, byte A) StraightAt(int x, int y)
    {
        var i = (y * Width + x) * 4;
        var a = Pixels[i + 3];
        if (a == 0) return (0, 0, 0, 0);
        static byte Un(byte c, byte a) => (byte)Math.Min(255, (c * 255 + a / 2) / a);
        return (Un(Pixels[i], a), Un(Pixels[i + 1], a), Un(Pixels[i + 2], a), a);
    }
}
