// THIRD-PARTY-NOTICES.md from the package graph: every package a release folder carries (its deps file
// lists them, the .NET runtime among them), with its licence and where its source is, read from the
// package's own metadata in the NuGet folder. `check` fails when the file is not what the releases
// carry today (a new, dropped or updated library), `write` makes it afresh.
//   dotnet run release/notices.cs -- check THIRD-PARTY-NOTICES.md dist/CuddleClinic-linux-x64 dist/CuddleClinic-win-x64 ...
// A script run with `dotnet run`, never published: no ahead-of-time compiler to fetch.
#:property PublishAot=false
using System.Text;
using System.Text.Json;
using System.Xml.Linq;

// Needs a mode, the notices path and at least one release folder. The length is tested first, so
// `args[0]` exists when it is read. Exit codes: 2 for wrong usage, 1 for a problem or an
// out-of-date file, 0 when written or matching.
if (args.Length < 3 || args[0] is not ("check" or "write"))
{
    Console.Error.WriteLine("usage: notices.cs check|write NOTICES_FILE RELEASE_FOLDER...");
    return 2;
}
// Sorted by id, and each set of folders sorted too, so the order of the folders on the command
// line does not change the text; `check` compares it character for character.
var packages = new SortedDictionary<string, (string Version, SortedSet<string> Rids)>(StringComparer.OrdinalIgnoreCase);
foreach (var folder in args[2..])
{
    // The trailing separator has to go first, or `GetFileName` gives an empty string for
    // `dist/CuddleClinic-linux-x64/`. Here that path gives `linux-x64`.
    var rid = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder)).Replace("CuddleClinic-", "");
    using var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "CuddleClinic.deps.json")));
    foreach (var library in deps.RootElement.GetProperty("libraries").EnumerateObject())
    {
        var type = library.Value.GetProperty("type").GetString();
        if (type is not ("package" or "runtimepack")) continue;
        // Names have the form `id/version`; a runtime pack's id also carries a `runtimepack.`
        // prefix, which its folder in the NuGet cache does not have.
        var slash = library.Name.IndexOf('/');
        var id = library.Name[..slash].Replace("runtimepack.", "");
        var version = library.Name[(slash + 1)..];
        // One entry for each OS's build of the .NET runtime.
        var key = id.StartsWith("Microsoft.NETCore.App.Runtime.", StringComparison.Ordinal) ? "Microsoft.NETCore.App.Runtime" : id;
        // The table has one version per library, so a second release with another version ends the
        // run before anything is written. `entry` is a copy of the tuple, but its set is the same
        // object the dictionary holds, so adding to it below updates the stored entry.
        if (!packages.TryGetValue(key, out var entry)) packages[key] = entry = (version, new SortedSet<string>(StringComparer.Ordinal));
        else if (entry.Version != version) { Console.Error.WriteLine($"{key}: {entry.Version} in one release, {version} in {rid}"); return 1; }
        entry.Rids.Add(rid);
    }
}

// An empty `NUGET_PACKAGES` counts as unset and falls back to the folder under the user's profile.
var nuget = Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } n ? n
    : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
// Must be cut from the folder names just as `rid` is above, since the two are compared to decide
// when a row says "all".
var allRids = args[2..].Select(f => Path.GetFileName(Path.TrimEndingDirectorySeparator(f)).Replace("CuddleClinic-", "")).ToHashSet();
var text = new StringBuilder();
// The package's version is OpenAL Soft's, with a build number after it.
var openAl = packages.TryGetValue("MonoGame.Library.OpenAL", out var al) ? string.Join('.', al.Version.Split('.').Take(3)) : "(not carried)";
text.Append($$"""
    # Third-party notices

    Cuddle Clinic's own code, art and sounds are under its LICENSE. Its releases also carry the libraries
    below, each under its own licence. Each release holds the licence and notice files these libraries
    ship with in `licenses/` (in the app bundle: `Contents/MacOS/licenses/`).

    This file is made by `dotnet run release/notices.cs -- write THIRD-PARTY-NOTICES.md dist/CuddleClinic-*`
    from the packages the release folders list; CI checks that it still matches them.

    ## The sound library (LGPL)

    The sound output is OpenAL Soft (from the MonoGame.Library.OpenAL package), licensed under the GNU
    Library General Public License, version 2 or later; its text is in `licenses/OpenAL-Soft/LGPL-2.0.txt`.
    It is shipped unchanged as a separate shared library (`libopenal.so`, `openal.dll`, `libopenal.dylib`)
    that the game loads by name at start: it can be replaced by any other build of OpenAL Soft with the
    same interface, including one built from modified sources. This build is OpenAL Soft {{openAl}}; its
    source is at https://github.com/kcat/openal-soft/tree/{{openAl}}, and the recipe it was built with at
    https://github.com/MonoGame/MonoGame.Library.OpenAL.


    """);
text.Append("## Libraries\n\n");
text.Append("| Library | Version | Licence | Source | In |\n|---|---|---|---|---|\n");
// Gathered rather than stopping at the first, so one run reports every package that needs
// attention.
var problems = new List<string>();
foreach (var (key, (version, rids)) in packages)
{
    // The shared key dropped the OS, but the package folder is named with it. The first rid stands
    // for them all: with `linux-x64` and `win-x64`, the metadata read is that of
    // `Microsoft.NETCore.App.Runtime.linux-x64`.
    var id = key == "Microsoft.NETCore.App.Runtime" ? $"Microsoft.NETCore.App.Runtime.{rids.First()}" : key;
    // NuGet's global folder keeps ids in lower case, which matters on a case-sensitive file
    // system.
    var nuspec = Path.Combine(nuget, id.ToLowerInvariant(), version, id.ToLowerInvariant() + ".nuspec");
    if (!File.Exists(nuspec)) { problems.Add($"{id} {version}: no {nuspec} (restore first)"); continue; }
    // Matched by local name because the nuspec's XML namespace varies with its schema version.
    var meta = XDocument.Load(nuspec).Root!.Elements().First(e => e.Name.LocalName == "metadata");
    string? Get(string name) => meta.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value;
    var licenceElement = meta.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
    // Only an `expression` holds a licence identifier; with type `file` the value is a file name,
    // so it counts as no licence unless the switch below supplies one.
    var licence = licenceElement?.Attribute("type")?.Value == "expression" ? licenceElement.Value : null;
    var source = meta.Elements().FirstOrDefault(e => e.Name.LocalName == "repository")?.Attribute("url")?.Value ?? Get("projectUrl");
    // What the metadata leaves out or names only by a redirect, read from the package's own licence file and site.
    (licence, source) = key switch
    {
        "MonoGame.Library.SDL" => ("Zlib (SDL2)", "https://github.com/libsdl-org/SDL (build: https://github.com/MonoGame/MonoGame.Library.SDL)"),
        "MonoGame.Library.OpenAL" => ("LGPL-2.0-or-later (OpenAL Soft), parts BSD-3-Clause", "https://github.com/kcat/openal-soft (build: https://github.com/MonoGame/MonoGame.Library.OpenAL)"),
        "NVorbis" => ("MIT", source),
        "Microsoft.NETCore.App.Runtime" => (licence, "https://github.com/dotnet/runtime"),
        _ when source?.Contains("go.microsoft.com", StringComparison.Ordinal) == true && key.StartsWith("SkiaSharp", StringComparison.Ordinal) => (licence, "https://github.com/mono/SkiaSharp"),
        _ when source?.Contains("go.microsoft.com", StringComparison.Ordinal) == true && key.StartsWith("HarfBuzzSharp", StringComparison.Ordinal) => (licence, "https://github.com/mono/SkiaSharp"),
        _ => (licence, source),
    };
    // Tested after the switch, so a library named there passes even when its own metadata is
    // silent.
    if (licence == null) problems.Add($"{id} {version}: its metadata names no licence; say which in release/notices.cs");
    if (source == null) problems.Add($"{id} {version}: its metadata names no source; say where in release/notices.cs");
    var name = key == "Microsoft.NETCore.App.Runtime" ? "Microsoft.NETCore.App.Runtime (the .NET runtime)" : key;
    var where = rids.SetEquals(allRids) ? "all" : string.Join(", ", rids);
    text.Append($"| {name} | {version} | {licence} | {source} | {where} |\n");
}
text.Append("""

    The native Skia and HarfBuzz libraries bundle further open-source code (FreeType, libpng, zlib, expat,
    libjpeg-turbo, libwebp and others); each is listed with its licence in the THIRD-PARTY-NOTICES file of
    its package, copied into `licenses/`. The .NET runtime's own notices are in
    `licenses/Microsoft.NETCore.App.Runtime.*/THIRD-PARTY-NOTICES.TXT`.

    """);
foreach (var p in problems) Console.Error.WriteLine(p);
// Leaves before the notices file is read or written, since a package with no nuspec has no row in
// the text.
if (problems.Count > 0) return 1;

var file = args[1];
var made = text.ToString();
if (args[0] == "write")
{
    File.WriteAllText(file, made);
    Console.WriteLine($"{file}: {packages.Count} libraries");
    return 0;
}
// A missing file reads as empty, so every row is then reported as not listed.
var current = File.Exists(file) ? File.ReadAllText(file) : "";
if (current == made)
{
    Console.WriteLine($"{file}: ok: {packages.Count} libraries, as the releases carry them");
    return 0;
}
// Only table rows are compared here. An updated library shows up twice, its new row as not listed
// and its old one as not carried; a change in the prose alone gives just the closing message.
var had = current.Split('\n').Where(l => l.StartsWith("| ", StringComparison.Ordinal)).ToHashSet();
var has = made.Split('\n').Where(l => l.StartsWith("| ", StringComparison.Ordinal)).ToHashSet();
foreach (var l in has.Except(had)) Console.WriteLine($"{file}: not listed: {l}");
foreach (var l in had.Except(has)) Console.WriteLine($"{file}: listed but not carried: {l}");
Console.WriteLine($"{file}: out of date; run: dotnet run release/notices.cs -- write {file} {string.Join(' ', args[2..])}");
return 1;
