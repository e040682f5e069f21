namespace CuddleClinic.Desktop.Art;

/// <summary>Images the host draws without art files: a solid block, a soft disc, and the missing-art box.</summary>
public static class BuiltInImages
{
    public static RasterImage Solid(int size = 8)
    {
        var image = new RasterImage(size, size);
        Array.Fill(image.Pixels, (byte)255);
        return image;
    }

    /// <summary>A white disc with an anti-aliased rim: round stroke ends, particles without art.</summary>
    public static RasterImage Disc(int size = 64)
    {
        var image = new RasterImage(size, size);
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - r;
                var dy = y + 0.5f - r;
                var cover = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                var v = (byte)(cover * 255);
                var i = (y * size + x) * 4;
                image.Pixels[i] = v; image.Pixels[i + 1] = v; image.Pixels[i + 2] = v; image.Pixels[i + 3] = v;
            }
        return image;
    }

    /// <summary>A calm rounded grey box with a darker rim, standing in for art that is missing or refused.</summary>
    public static RasterImage Placeholder(int size)
    {
        size = Math.Clamp(size, 8, 1024);
        var image = new RasterImage(size, size);
        var half = size / 2f;
        var radius = size * 0.22f;
        var rim = Math.Max(2f, size * 0.06f);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Signed distance to a rounded square, inset by half a pixel.
                var px = MathF.Abs(x + 0.5f - half) - (half - 1 - radius);
                var py = MathF.Abs(y + 0.5f - half) - (half - 1 - radius);
                var outside = MathF.Sqrt(MathF.Max(px, 0) * MathF.Max(px, 0) + MathF.Max(py, 0) * MathF.Max(py, 0));
                var d = outside + MathF.Min(MathF.Max(px, py), 0) - radius;
                var cover = Math.Clamp(0.5f - d, 0f, 1f);
                var inRim = Math.Clamp(d + rim + 0.5f, 0f, 1f);
                var grey = 205 - 95 * inRim; // light grey inside, darker grey rim
                var i = (y * size + x) * 4;
                var a = cover;
                image.Pixels[i] = (byte)(grey * a);
                image.Pixels[i + 1] = (byte)(grey * a);
                image.Pixels[i + 2] = (byte)((grey + 8) * a);
                image.Pixels[i + 3] = (byte)(255 * a);
            }
        return image;
    }
}
