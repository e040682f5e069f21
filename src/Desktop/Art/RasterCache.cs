namespace CuddleClinic.Desktop.Art;

/// <summary>
/// Rasterised sprites on disk as PNG, keyed by the SVG's content hash and the pixel size, so a later
/// start at the same size never starts Skia. A damaged or foreign file is simply rasterised again.
/// </summary>
public sealed class RasterCache
{
    public RasterCache(string? folder)
    {
        Folder = folder;
    }

    /// <summary>Null keeps nothing on disk.</summary>
    public string? Folder { get; }

    /// <summary>
    /// $XDG_CACHE_HOME/CuddleClinic/raster, or ~/.cache/CuddleClinic/raster; an empty string (no cache on
    /// disk) when neither names an absolute folder, rather than a cache under the working folder.
    /// </summary>
    public static string DefaultFolder(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var xdg = environment("XDG_CACHE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, "CuddleClinic", "raster");
        var home = environment("HOME");
        if (OperatingSystem.IsWindows()) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathFullyQualified(home)) return "";
        return Path.Combine(home, ".cache", "CuddleClinic", "raster");
    }

    public string? PathFor(string hash, int width, int height) =>
        Folder == null ? null : Path.Combine(Folder, $"{hash[..Math.Min(32, hash.Length)]}-{width}x{height}.png");

    public RasterImage? TryGet(string hash, int width, int height)
    {
        var path = PathFor(hash, width, height);
        if (path == null || !File.Exists(path)) return null;
        try
        {
            var image = PngCodec.TryRead(File.ReadAllBytes(path));
            return image != null && image.Width == width && image.Height == height ? image : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Stores an image; a full disk or a read-only folder only costs the next start some time.</summary>
    public void Put(string hash, RasterImage image)
    {
        var path = PathFor(hash, image.Width, image.Height);
        if (path == null) return;
        try { PngCodec.WriteFile(path, image); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
