namespace CuddleClinic.Platform.Tweens;

/// <summary>Easing curves as pure functions of progress 0..1.</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        _ => t,
    };
}
