using CuddleClinic.Desktop.Art;
using CuddleClinic.Platform.Storage;
using CuddleClinic.Runner.Tests;

namespace CuddleClinic.Steady.Bench;

/// <summary>
/// The calls a frame makes over and over make nothing on the caller's thread: reading a setting,
/// placing a sprite on an atlas page, reading a raster from the cache. Counted to the byte, so here
/// and not in the solution's parallel test run, where a loaded machine's runtime may make a few bytes
/// of its own on the same thread.
/// </summary>
public sealed class NoGarbageTests
{
    [Fact]
    public void Reading_a_setting_makes_nothing()
    {
        using var temp = new TempFolder();
        var s = new SettingsStore(temp.Path);
        s.SetInt("bgsound", 1);
        s.GetInt("bgsound");
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = 0;
        for (var i = 0; i < 1000; i++) sum += s.GetInt("bgsound");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1000, sum);
    }

    [Fact]
    public void Placing_a_sprite_on_a_page_in_use_makes_nothing()
    {
        var packer = new AtlasPacker(1024);
        var random = new Random(5);
        for (var i = 0; i < 20; i++) packer.TryPlace(random.Next(5, 90), random.Next(5, 90), out _, out _);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) packer.TryPlace(random.Next(5, 90), random.Next(5, 90), out _, out _);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_raster_read_through_its_spot_makes_nothing()
    {
        using var temp = new TempFolder();
        var cache = new RasterCache(temp.File("raster"));
        var image = new RasterImage(3, 5);
        for (var i = 0; i < image.Pixels.Length; i++) image.Pixels[i] = (byte)(i * 7);
        cache.Put("spot", image);
        var spot = cache.SpotFor("spot", 3, 5)!;
        using var reader = new RasterCache.RasterReader();
        var band = new byte[2 * 3 * 4];
        // First use (the calls' stubs), then the same again counted.
        Assert.True(reader.TryOpen(spot) && reader.TryRead(1, band));
        reader.Close();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var opened = reader.TryOpen(spot);
        var read = reader.TryRead(3, band);
        var past = reader.TryRead(4, band);
        reader.Close();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(opened && read && !past);
        if (OperatingSystem.IsLinux()) Assert.Equal(0, bytes);
    }
}
