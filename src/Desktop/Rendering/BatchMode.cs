namespace CuddleClinic.Desktop.Rendering;

/// <summary>The render state a run of sprites shares; a change of mode ends one batch and starts another.</summary>
internal enum BatchMode
{
    None,
    Plain,
    /// <summary>Writes the opaque pixels of mask shapes into the stencil buffer, no colour.</summary>
    MaskWrite,
    /// <summary>Draws only where the stencil holds a mask.</summary>
    Masked,
    /// <summary>Draws only inside a scissor rectangle (controls inside a scroll view).</summary>
    Clipped,
    /// <summary>Copies a picture over what is there, pixel for pixel: no blending, no filtering.</summary>
    Copy,
}
