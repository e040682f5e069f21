using System.Reflection;

namespace CuddleClinic.Scripts;

/// <summary>The game's version (the repository's VERSION file, stamped into every assembly at build).</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
}
