using SkiaSharp;
using Svg.Skia;

namespace CuddleClinic.Desktop.Art;

/// <summary>Draws a checked SVG into pixels with Skia, its viewBox filling the image.</summary>
public static class SvgRasteriser
{
    /// <summary>Largest side of one rasterised image in pixels.</summary>
    public const int MaxSide = 8192;

    public static RasterImage Rasterise(SvgArt art, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new UnsafeArtException($"art \"{art.Name}\": {width} × {height} pixels is outside 1 to {MaxSide}");
        using var svg = SKSvg.CreateFromSvg(art.Text);
        var picture = svg.Picture ?? throw new UnsafeArtException($"art \"{art.Name}\": nothing to draw");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var image = new RasterImage(width, height);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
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
        System.Runtime.InteropServices.Marshal.Copy(bitmap.GetPixels(), image.Pixels, 0, image.Pixels.Length);
        return image;
    }
}
