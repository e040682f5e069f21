using System.Reflection;
using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Scripts;

namespace CuddleClinic.Runner.CommandLine;

/// <summary>
/// Which build this is, for the trace's first line and for recordings: the version, and a short
/// digest of the game's three assemblies (the compiler's module ids follow their code, so any change
/// to the code gives another digest, while rebuilding the same code gives the same one).
/// </summary>
public static class BuildInfo
{
    public static string Id { get; } = Compute();

    /// <summary>
    /// A short digest of every file of a content folder, names and bytes, in a fixed order: a recording
    /// replays only on the content it was made with (a scene moved or a sound lengthened changes a run).
    /// </summary>
    public static string ContentDigest(string? root)
    {
        if (root == null || !Directory.Exists(root)) return "none";
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => (Full: f, Name: Path.GetRelativePath(root, f).Replace('\\', '/')))
            .OrderBy(f => f.Name, StringComparer.Ordinal);
        foreach (var (full, name) in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(name + "\0"));
            hash.AppendData(File.ReadAllBytes(full));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..12];
    }

    private static string Compute()
    {
        var entry = typeof(BuildInfo).Assembly;
        var version = entry.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? entry.GetName().Version?.ToString() ?? "0";
        var modules = string.Join(",", new[] { typeof(BuildInfo), typeof(GameRuntime), typeof(level1) }
            .Select(t => t.Assembly.ManifestModule.ModuleVersionId.ToString("N")));
        // A non-cryptographic digest: this runs at every start, and the platform's SHA-256 would load
        // its crypto library (OpenSSL, a few MB resident) for nothing else on a warm start.
        var digest = Convert.ToHexStringLower(XxHash3.Hash(Encoding.UTF8.GetBytes(modules)))[..12];
        return $"{version} code {digest}";
    }
}
