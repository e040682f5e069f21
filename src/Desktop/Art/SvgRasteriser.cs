using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;

namespace CuddleClinic.Desktop.Art;

/// <summary>Draws a checked SVG into pixels with Skia, its viewBox filling the image.</summary>
public static class SvgRasteriser
{
    /// <summary>Largest side of one rasterised image in pixels.</summary>
    public const int MaxSide = 8192;

    /// <summary>Pixels drawn by <see cref="Draw"/>, good only during the call.</summary>
    public delegate void PixelsReady(ReadOnlySpan<byte> pixels);

    /// <summary>Draws straight into the image's own pixels, so nothing is copied afterwards.</summary>
    public static RasterImage Rasterise(SvgArt art, int width, int height)
    {
        CheckSize(art, width, height);
        var image = new RasterImage(width, height);
        var pin = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
        try
        {
            using var bitmap = new SKBitmap();
            if (!bitmap.InstallPixels(Info(width, height), pin.AddrOfPinnedObject(), width * 4))
                throw new InvalidOperationException($"art \"{art.Name}\": Skia refused a {width} × {height} image");
            Paint(art, bitmap, width, height);
        }
        finally { pin.Free(); }
        return image;
    }

    /// <summary>
    /// Draws into memory of Skia's own and hands the pixels to <paramref name="use"/> (to write them to the
    /// raster cache): a start that only fills the cache keeps no managed copy of any sprite.
    /// </summary>
    public static void Draw(SvgArt art, int width, int height, PixelsReady use)
    {
        CheckSize(art, width, height);
        using var bitmap = new SKBitmap(Info(width, height));
        Paint(art, bitmap, width, height);
        use(bitmap.GetPixelSpan());
    }

    private static void CheckSize(SvgArt art, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new UnsafeArtException($"art \"{art.Name}\": {width} × {height} pixels is outside 1 to {MaxSide}");
    }

    private static SKImageInfo Info(int width, int height) => new(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);

    private static void Paint(SvgArt art, SKBitmap bitmap, int width, int height)
    {
        using var svg = SKSvg.CreateFromSvg(art.Text);
        var picture = svg.Picture ?? throw new UnsafeArtException($"art \"{art.Name}\": nothing to draw");
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        // Svg.Skia maps the viewBox into the picture's bounds itself; fit those bounds to the image.
        var cull = picture.CullRect;
        var cw = cull.Width > 0 ? cull.Width : art.ViewWidth;
        var ch = cull.Height > 0 ? cull.Height : art.ViewHeight;
        canvas.Scale(width / cw, height / ch);
        canvas.Translate(-cull.Left, -cull.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
    }
}
