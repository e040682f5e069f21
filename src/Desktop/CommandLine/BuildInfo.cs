using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Scripts;

namespace CuddleClinic.Desktop.CommandLine;

/// <summary>
/// Which build this is, for the trace's first line and for recordings: the version, and a short
/// digest of the game's three assemblies (the compiler's module ids follow their code, so any change
/// to the code gives another digest, while rebuilding the same code gives the same one).
/// </summary>
public static class BuildInfo
{
    public static string Id { get; } = Compute();

    private static string Compute()
    {
        var entry = typeof(BuildInfo).Assembly;
        var version = entry.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? entry.GetName().Version?.ToString() ?? "0";
        var modules = string.Join(",", new[] { typeof(BuildInfo), typeof(GameRuntime), typeof(level1) }
            .Select(t => t.Assembly.ManifestModule.ModuleVersionId.ToString("N")));
        var digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(modules)))[..12];
        return $"{version} code {digest}";
    }
}
