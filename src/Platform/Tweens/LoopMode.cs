namespace CuddleClinic.Platform.Tweens;

/// <summary>How a tween repeats. The names are the ones scene files use.</summary>
public enum LoopMode
{
    none,
    loop,
    pingPong,
}
