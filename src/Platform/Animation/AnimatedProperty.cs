namespace CuddleClinic.Platform.Animation;

/// <summary>What one track of a clip drives on its object.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,
    RotationZ,
    ScaleX,
    ScaleY,
    ColorR,
    ColorG,
    ColorB,
    ColorA,

    /// <summary>Shown when the sampled value is at least 0.5; always stepped, never blended.</summary>
    Active,
}
