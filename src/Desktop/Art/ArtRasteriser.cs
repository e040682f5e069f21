/*
 * Draws SVG art to pixels in memory, either one file at a given scale or a whole folder on a
 * labelled contact sheet. Gallery first rasterises the files in parallel, each into the slot of
 * its own index, then paints background, chequer and labels with Skia on one thread. Those bytes
 * are copied into the sheet, the sprites are blended over them, and the result is written as a
 * PNG. The copy overwrites the whole sheet, so the blending has to come after it.
 */
using System.Numerics;
using CuddleClinic.Desktop.Rendering;
using SkiaSharp;

namespace CuddleClinic.Desktop.Art;

/// <summary>Rasterising art outside the game: one file, or every file of a folder on one labelled sheet.</summary>
public static class ArtRasteriser
{
    /// <summary>One art file at a number of pixels per world unit.</summary>
    public static RasterImage Rasterise(string svgPath, float pixelsPerUnit)
    {
        // Nothing is caught here: art that SvgArt.Load refuses throws to the caller, where Gallery
        // would draw a placeholder.
        var art = SvgArt.Load(svgPath, Path.GetFileNameWithoutExtension(svgPath));
        var (w, h) = SpriteLibrary.PixelSize(art.WorldWidth, art.WorldHeight, pixelsPerUnit);
        return SvgRasteriser.Rasterise(art, w, h);
    }

    /// <summary>
    /// Draws every SVG under <paramref name="artFolder"/> into one PNG: a grid of cells, each sprite
    /// fitted into its cell on a light chequer (so white art shows) above its "group/name" label. Files
    /// that are refused get the placeholder box and are listed in the result.
    /// </summary>
    public static GalleryResult Gallery(string artFolder, string outputPng, int cellPixels = 192)
    {
        var folder = new ArtFolder(artFolder);
        var paths = folder.AllPaths();
        var cell = Math.Clamp(cellPixels, 48, 1024);
        const int pad = 12;
        var label = Math.Max(14, cell / 9);
        // A near-square grid of at most 8 columns: 10 files give 4 columns and 3 rows, 100 files
        // give 8 and 13. An empty folder still gets one blank cell, so the sheet never has a zero
        // side.
        var columns = Math.Clamp((int)Math.Ceiling(Math.Sqrt(Math.Max(1, paths.Count))), 1, 8);
        var rows = Math.Max(1, (paths.Count + columns - 1) / columns);
        var cellW = cell + pad * 2;
        var cellH = cell + pad * 3 + label;
        var images = new RasterImage?[paths.Count];
        var problems = new string?[paths.Count];
        Parallel.For(0, paths.Count, i =>
        {
            try
            {
                // A path that FileFor refuses, such as one with a space in its name, throws into
                // the catch below and so is reported like any other refused file.
                var art = SvgArt.Load(folder.FileFor(paths[i]) ?? throw new UnsafeArtException($"art \"{paths[i]}\": not a usable art path"), paths[i]);
                // The longer side fills the cell: a 100 × 50 view box in a 192 cell becomes 192 ×
                // 96. The minimum of 1 below keeps a very thin sprite from rounding to no pixels.
                var fit = cell / MathF.Max(art.ViewWidth, art.ViewHeight);
                images[i] = SvgRasteriser.Rasterise(art, Math.Max(1, (int)MathF.Round(art.ViewWidth * fit)), Math.Max(1, (int)MathF.Round(art.ViewHeight * fit)));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                problems[i] = e is UnsafeArtException ? e.Message : $"art \"{paths[i]}\": {e.GetType().Name}: {e.Message}";
                images[i] = BuiltInImages.Placeholder(cell / 2);
            }
        });

        var sheet = new RasterImage(columns * cellW, rows * cellH);
        var info = new SKImageInfo(sheet.Width, sheet.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var bitmap = new SKBitmap(info))
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(0xfa, 0xf6, 0xee));
            using var light = new SKPaint { Color = new SKColor(0xff, 0xff, 0xff) };
            using var dark = new SKPaint { Color = new SKColor(0xe4, 0xe0, 0xd8) };
            using var ink = new SKPaint
            {
                Color = new SKColor(0x3b, 0x2a, 0x20),
                IsStroke = true,
                IsAntialias = true,
                StrokeCap = SKStrokeCap.Round,
                StrokeJoin = SKStrokeJoin.Round,
            };
            for (var i = 0; i < paths.Count; i++)
            {
                var x0 = i % columns * cellW + pad;
                var y0 = i / columns * cellH + pad;
                // Squares at the right and bottom edges are cut to the cell: with a cell of 100
                // the last one starts at 96 and is 4 wide.
                for (var cy = 0; cy < cell; cy += 16)
                    for (var cx = 0; cx < cell; cx += 16)
                        canvas.DrawRect(x0 + cx, y0 + cy, Math.Min(16, cell - cx), Math.Min(16, cell - cy), ((cx + cy) / 16 % 2 == 0) ? light : dark);
                DrawLabel(canvas, ink, paths[i], x0, y0 + cell + pad, cell, label);
            }
            canvas.Flush();
            // Same layout on both sides: four premultiplied bytes a pixel, rows without padding.
            System.Runtime.InteropServices.Marshal.Copy(bitmap.GetPixels(), sheet.Pixels, 0, sheet.Pixels.Length);
        }
        for (var i = 0; i < paths.Count; i++)
        {
            var image = images[i]!;
            BlendOver(sheet, image, i % columns * cellW + pad + (cell - image.Width) / 2, i / columns * cellH + pad + (cell - image.Height) / 2);
        }
        PngCodec.WriteFile(outputPng, sheet);
        // Taken in index order, so the list follows the sorted paths whichever thread finished
        // first.
        var refused = problems.Where(p => p != null).Select(p => p!).ToList();
        return new GalleryResult(paths.Count - refused.Count, refused);
    }

    /// <summary>Premultiplied "over" of an image onto the sheet at a pixel position.</summary>
    private static void BlendOver(RasterImage sheet, RasterImage image, int left, int top)
    {
        for (var y = 0; y < image.Height; y++)
        {
            var sy = top + y;
            if (sy < 0 || sy >= sheet.Height) continue;
            for (var x = 0; x < image.Width; x++)
            {
                var sx = left + x;
                if (sx < 0 || sx >= sheet.Width) continue;
                var s = (y * image.Width + x) * 4;
                var d = (sy * sheet.Width + sx) * 4;
                // The share of the sheet that shows through. A premultiplied 100 at alpha 128 over
                // 250 keeps 127/255 of it, 125 after rounding, and gives 225. The sum fits a byte
                // as long as no colour exceeds its alpha.
                var keep = 255 - image.Pixels[s + 3];
                for (var k = 0; k < 4; k++)
                    sheet.Pixels[d + k] = (byte)(image.Pixels[s + k] + (sheet.Pixels[d + k] * keep + 127) / 255);
            }
        }
    }

    private static void DrawLabel(SKCanvas canvas, SKPaint ink, string text, float x, float y, float width, float size)
    {
        var unit = VectorFont.UnitFor(size);
        var textWidth = VectorFont.WidthOf(text) * unit;
        // A label too wide for its cell is scaled down as a whole, height included, and then
        // starts at the cell's left edge.
        if (textWidth > width)
        {
            unit *= width / textWidth;
            textWidth = width;
        }
        ink.StrokeWidth = Math.Max(1.2f, unit * 0.8f);
        var left = x + (width - textWidth) / 2;
        var baseline = y + VectorFont.GlyphHeight * unit;
        var pen = new CanvasPen(canvas, ink);
        VectorFont.Stroke(text, new Vector2(left, baseline), unit, ref pen);
    }

    /// <summary>Skia's stroke caps draw the joints, so only the segments are drawn.</summary>
    private readonly struct CanvasPen(SKCanvas canvas, SKPaint ink) : IGlyphPen
    {
        public void Vertex(Vector2 at)
        {
        }

        public void Segment(Vector2 from, Vector2 to) => canvas.DrawLine(from.X, from.Y, to.X, to.Y, ink);
    }
}
