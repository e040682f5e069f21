namespace CuddleClinic.Platform.Tweens;

/// <summary>
/// A component whose alpha a fade tween may drive when its object has no sprite display (a UI image or
/// label, for instance). The fade reads it once when the tween starts and writes it on every advance.
/// </summary>
public interface IFadeTarget
{
    float Alpha { get; set; }
}
