// Draws the game's icon art (the cat's portrait) at every size macOS shows an app icon at, 16 to 1024
// pixels, with the game's own rasteriser, and writes them into one .icns for the app bundle.
//   dotnet run release/make-icns.cs -- content/art/pets/cat/portrait.svg dist/CuddleClinic.icns
// A script run with `dotnet run`, never published: no ahead-of-time compiler to fetch.
#:property PublishAot=false
#:project ../src/Desktop/Desktop.csproj
using System.Buffers.Binary;
using System.Text;
using CuddleClinic.Desktop.Art;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: make-icns.cs ART.svg OUT.icns");
    return 2;
}
var art = SvgArt.Load(args[0], "icon");
// Each size under its plain type and the @2x type of half that size.
(int Side, string[] Types)[] sizes =
[
    (16, ["icp4"]), (32, ["icp5", "ic11"]), (64, ["icp6", "ic12"]), (128, ["ic07"]),
    (256, ["ic08", "ic13"]), (512, ["ic09", "ic14"]), (1024, ["ic10"]),
];
var chunks = new List<(string Type, byte[] Png)>();
foreach (var (side, types) in sizes)
{
    var png = Square(art, side);
    foreach (var t in types) chunks.Add((t, png));
}
var total = 8 + chunks.Sum(c => 8 + c.Png.Length);
var icns = new byte[total];
Encoding.ASCII.GetBytes("icns").CopyTo(icns, 0);
BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(4), total);
var at = 8;
foreach (var (type, png) in chunks)
{
    Encoding.ASCII.GetBytes(type).CopyTo(icns, at);
    BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(at + 4), 8 + png.Length);
    png.CopyTo(icns, at + 8);
    at += 8 + png.Length;
}
Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(args[1]))!);
File.WriteAllBytes(args[1], icns);
Console.WriteLine($"{args[1]}: {sizes.Length} sizes, 16 to 1024 pixels");
return 0;

// The art at its own shape, centred on a clear square with the margin macOS icons keep (about a tenth).
static byte[] Square(SvgArt art, int side)
{
    var box = Math.Max(1, (int)Math.Round(side * 0.86));
    var (w, h) = art.ViewWidth >= art.ViewHeight
        ? (box, Math.Max(1, (int)Math.Round(box * art.ViewHeight / art.ViewWidth)))
        : (Math.Max(1, (int)Math.Round(box * art.ViewWidth / art.ViewHeight)), box);
    var drawn = SvgRasteriser.Rasterise(art, w, h);
    var square = new RasterImage(side, side);
    var (x0, y0) = ((side - w) / 2, (side - h) / 2);
    for (var y = 0; y < h; y++)
        drawn.Pixels.AsSpan(y * w * 4, w * 4).CopyTo(square.Pixels.AsSpan(((y0 + y) * side + x0) * 4));
    using var png = new MemoryStream();
    PngCodec.Write(png, square);
    return png.ToArray();
}
