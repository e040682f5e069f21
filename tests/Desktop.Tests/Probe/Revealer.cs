using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.DesktopProbe;

/// <summary>
/// Shows hidden objects one by one at set game times; on its second frame it also makes one hidden
/// sprite of its own, as a game script does after its scene loaded.
/// </summary>
public sealed class Revealer : Component, IFrameUpdate
{
    private int _frames;
    private int _next;

    public List<(double At, SceneObject Target)> Shows { get; } = new();

    /// <summary>Art of the sprite made on the second frame (hidden, shown with the last of <see cref="Shows"/>).</summary>
    public string MadeLater { get; set; } = "";

    public void OnFrame()
    {
        if (++_frames == 2 && MadeLater.Length > 0)
        {
            var o = new SceneObject("made later") { LocalPosition = new System.Numerics.Vector3(5, -2, 0) };
            o.SetActive(false);
            o.AddComponent(new SpriteDisplay { Sprite = MadeLater });
            GameObject.AddChild(o);
            Shows.Add((Shows.Count == 0 ? 0.5 : Shows[^1].At, o));
        }
        while (_next < Shows.Count && Runtime.Clock.Time >= Shows[_next].At) Shows[_next++].Target.SetActive(true);
    }
}
