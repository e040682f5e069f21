namespace CuddleClinic.Platform.Content;

/// <summary>How big a content file may be; anything past a limit is refused with a problem line.</summary>
public sealed record ContentLimits
{
    public long MaxFileBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>Deepest nesting of JSON objects and lists in one file.</summary>
    public int MaxDepth { get; init; } = 64;

    /// <summary>Objects in one scene, prefab instances included.</summary>
    public int MaxObjects { get; init; } = 20_000;

    /// <summary>Largest magnitude of a real number (positions, sizes, speeds).</summary>
    public double MaxMagnitude { get; init; } = 1e6;

    /// <summary>Prefabs inside prefabs, counted from the scene.</summary>
    public int MaxPrefabDepth { get; init; } = 16;

    public static ContentLimits Default { get; } = new();
}
