using CuddleClinic.Platform.Components;

namespace CuddleClinic.Platform.Rendering;

/// <summary>
/// A shape that sprites with <see cref="MaskInteraction.VisibleInsideMask"/> are drawn inside of, while
/// this component is enabled and its object active.
/// </summary>
public sealed class SpriteMask : Component
{
    /// <summary>Art path whose opaque pixels make the shape.</summary>
    public string Sprite { get; set; } = "";
}
