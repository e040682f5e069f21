using CuddleClinic.Platform.Components;

namespace CuddleClinic.Scripts;

/// <summary>
/// The chosen pet greets the child in a menu: of the object's children (one per pet, in pet order)
/// only the chosen one shows, and it gives a happy hop and says hello in its own voice once the menu
/// has come in, and hops again at every hop interval while the child looks.
/// </summary>
/// <remarks>A stored pet number that names no pet shows the first pet.</remarks>
public sealed class PetGreeting : Component, IFrameUpdate
{
    /// <summary>The first hop, in seconds after the scene starts: as the activity cards come in.</summary>
    public float firstHop = 0.6f;

    /// <summary>Seconds between later hops.</summary>
    public float hopEvery = 6f;

    private float _until;
    private Platform.Scene.SceneObject? _pet;
    private bool _greeted;

    protected override void OnFirstRun()
    {
        var chosen = Runtime.Settings.GetInt("characterSelected");
        if (chosen < 0 || chosen >= GameObject.ChildCount) chosen = 0;
        for (var i = 0; i < GameObject.ChildCount; i++) GameObject.GetChild(i).SetActive(i == chosen);
        _pet = GameObject.ChildCount > 0 ? GameObject.GetChild(chosen) : null;
        _until = firstHop;
    }

    public void OnFrame()
    {
        if (_pet == null) return;
        _until -= Runtime.FrameDuration;
        if (_until > 0) return;
        _until = hopEvery;
        _pet.PlayState("petAni");
        // Hello: the first hop comes with the pet's own little voice.
        if (!_greeted) _pet.GetComponent<Platform.Audio.SoundSource>()?.Play();
        _greeted = true;
    }
}
