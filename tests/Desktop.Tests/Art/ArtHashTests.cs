using CuddleClinic.Desktop.Art;

namespace CuddleClinic.Desktop.Tests.Art;

/// <summary>The art hash keys the raster cache that earlier builds filled: it must be the standard SHA-256.</summary>
public sealed class ArtHashTests
{
    [Fact]
    public void An_art_files_hash_is_its_sha256()
    {
        var bytes = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><rect width=\"5\" height=\"5\"/></svg>"u8.ToArray();
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes)), SvgArt.Parse(bytes, "test/rect").Hash);
    }
}
