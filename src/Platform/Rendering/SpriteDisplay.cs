using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Mathematics;

namespace CuddleClinic.Platform.Rendering;

/// <summary>
/// What the host draws for an object: an art file, tinted by <see cref="Color"/>, in the order of
/// <see cref="SortingOrder"/> (then tree order). Pure data.
/// </summary>
public sealed class SpriteDisplay : Component
{
    /// <summary>Art path under content/art without extension, for instance "pets/cat/head".</summary>
    public string Sprite { get; set; } = "";

    public Rgba Color { get; set; } = Rgba.White;

    public int SortingOrder { get; set; }

    /// <summary>Drawn when true (and the object is active).</summary>
    public bool Visible { get; set; } = true;

    public MaskInteraction MaskInteraction { get; set; }

    public bool FlipX { get; set; }
}
