using CuddleClinic.Desktop.Art;

namespace CuddleClinic.Desktop.Tests.Art;

/// <summary>The art hash keys the raster cache that earlier builds filled: it must be the standard SHA-256.</summary>
public sealed class Sha256Tests
{
    [Theory]
    // Lengths around the padding's edges (55, 56 and 64 bytes need one, two and two tail blocks).
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(128)]
    [InlineData(1000)]
    [InlineData(300_001)]
    public void Digests_match_the_platforms_sha256(int length)
    {
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(bytes), Sha256.HashData(bytes));
    }

    [Fact]
    public void The_published_test_vector()
    {
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad",
            Convert.ToHexStringLower(Sha256.HashData("abc"u8)));
    }

    [Fact]
    public void An_art_files_hash_is_its_sha256()
    {
        var bytes = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><rect width=\"5\" height=\"5\"/></svg>"u8.ToArray();
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes)), SvgArt.Parse(bytes, "test/rect").Hash);
    }
}
