using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Particles;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Desktop.Rendering;

/// <summary>Which components besides sprites the frame draws, and in which layer.</summary>
internal static class ItemKinds
{
    /// <summary>World-layer items other than sprites: emitters with live particles.</summary>
    public static bool IsWorldExtra(Component c, out int sortingOrder)
    {
        if (c is ParticleEmitter { ParticleCount: > 0 } e)
        {
            sortingOrder = e.SortingOrder;
            return true;
        }
        sortingOrder = 0;
        return false;
    }

    /// <summary>Canvas controls that draw something (buttons draw through their images, scroll views through their content).</summary>
    public static bool IsCanvas(Component c, out int sortingOrder)
    {
        if (c is UiImage or UiLabel or UiSlider or UiScrollBar)
        {
            sortingOrder = ((UiControl)c).SortingOrder;
            return true;
        }
        sortingOrder = 0;
        return false;
    }
}
