using CuddleClinic.Platform.Components;

namespace CuddleClinic.DesktopProbe;

/// <summary>Loads another scene once the game clock reaches a time.</summary>
public sealed class SceneSwitcher : Component, IFrameUpdate
{
    public double At { get; set; }
    public string Scene { get; set; } = "";
    private bool _done;

    public void OnFrame()
    {
        if (_done || Runtime.Clock.Time < At) return;
        _done = true;
        Runtime.Scenes.Load(Scene);
    }
}

/// <summary>Hides its object in its first run, as an activity hides the pets not chosen.</summary>
public sealed class HideAtStart : Component
{
    protected override void OnFirstRun() => GameObject.SetActive(false);
}
