using CuddleClinic.Platform.Components;

namespace CuddleClinic.Desktop.Rendering;

/// <summary>Which components besides sprites the frame draws, and in which layer.</summary>
internal static class ItemKinds
{
    /// <summary>World-layer items other than sprites (particle emitters with live particles).</summary>
    public static bool IsWorldExtra(Component c, out int sortingOrder)
    {
        sortingOrder = 0;
        _ = c;
        return false;
    }

    /// <summary>Canvas controls that draw something.</summary>
    public static bool IsCanvas(Component c, out int sortingOrder)
    {
        sortingOrder = 0;
        _ = c;
        return false;
    }
}
