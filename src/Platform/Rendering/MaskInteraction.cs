namespace CuddleClinic.Platform.Rendering;

public enum MaskInteraction
{
    /// <summary>Drawn everywhere.</summary>
    None,

    /// <summary>Drawn only inside the shapes of the enabled sprite masks.</summary>
    VisibleInsideMask,
}
