using CuddleClinic.Desktop.Art;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CuddleClinic.Desktop.Rendering;

/// <summary>Reads the back buffer after a frame is drawn and saves it as PNG.</summary>
public static class Screenshot
{
    public static RasterImage Capture(GraphicsDevice device)
    {
        var pp = device.PresentationParameters;
        var w = pp.BackBufferWidth;
        var h = pp.BackBufferHeight;
        var data = new Color[w * h];
        device.GetBackBufferData(data);
        var image = new RasterImage(w, h);
        var px = image.Pixels;
        for (var i = 0; i < data.Length; i++)
        {
            var c = data[i];
            px[i * 4] = c.R; px[i * 4 + 1] = c.G; px[i * 4 + 2] = c.B;
            px[i * 4 + 3] = 255; // the window is opaque whatever the blend left in alpha
        }
        return image;
    }

    public static void Save(GraphicsDevice device, string path) => PngCodec.WriteFile(path, Capture(device));

    /// <summary>Where F12 saves: the user's pictures folder, else the data folder.</summary>
    public static string DefaultFolder()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (!string.IsNullOrEmpty(pictures) && Directory.Exists(pictures)) return Path.Combine(pictures, "CuddleClinic");
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        // Without a home there is no user's folder; the temp folder beats one under the working folder.
        if (string.IsNullOrEmpty(data) || !Path.IsPathFullyQualified(data)) data = Path.GetTempPath();
        return Path.Combine(data, "CuddleClinic", "screenshots");
    }
}
