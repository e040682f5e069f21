using CuddleClinic.Platform.Components;

namespace CuddleClinic.Platform.Animation;

/// <summary>Plays named states; a state is a clip.</summary>
public sealed class Animator : Component
{
    public Dictionary<string, AnimationClip> States { get; } = new(StringComparer.Ordinal);

    /// <summary>The state played when the object first becomes active, if any.</summary>
    public string DefaultState { get; set; } = "";

    public string CurrentState { get; private set; } = "";

    /// <summary>Plays a state by name; an unknown name is not acted on.</summary>
    public void Play(string state)
    {
        if (!States.ContainsKey(state)) return;
        CurrentState = state;
    }
}
