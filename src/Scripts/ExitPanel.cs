using System.Numerics;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Input;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts;

/// <summary>
/// The exit confirmation panel (child 0) and the background sound (child 1), on one object that lives
/// across every scene. The back key brings the panel into view; the sound follows "bgsound" every frame.
/// </summary>
public sealed class ExitPanel : Component, IFrameUpdate
{
    /// <summary>The surviving panel, empty until the first one wakes up.</summary>
    public static ExitPanel? Instance => GameRuntime.Current?.Instances.Get<ExitPanel>();

    protected override void OnCreated()
    {
        if (!Runtime.Instances.Claim(this))
        {
            GameObject.Destroy();
            return;
        }
        GameObject.SetParent(null);
        Runtime.Scenes.MarkPersistent(GameObject);
        // The focus ring for keys and switches goes wherever the panel goes: into every scene.
        if (GameObject.GetComponent<KeyFocus>() == null) GameObject.AddComponent(new KeyFocus());
    }

    public void OnFrame()
    {
        var panel = GameObject.ChildCount > 0 ? GameObject.GetChild(0) : null;
        if (panel != null && Runtime.Input.WasPressed(Key.Escape))
        {
            panel.SetActive(true);
            panel.LocalPosition = Vector3.Zero;
        }
        if (GameObject.ChildCount > 1) GameObject.GetChild(1).SetActive(Runtime.Settings.GetInt("bgsound") != 1);
    }

    /// <summary>The panel is up on screen (closed, it is parked off to the side), or null when it is not.</summary>
    public SceneObject? OpenPanel
    {
        get
        {
            if (GameObject.ChildCount == 0) return null;
            var panel = GameObject.GetChild(0);
            return panel.ActiveInHierarchy && panel.LocalPosition.LengthSquared() <= 1 ? panel : null;
        }
    }

    public void No()
    {
        if (GameObject.ChildCount == 0) return;
        var panel = GameObject.GetChild(0);
        panel.SetActive(true);
        panel.LocalPosition = new Vector3(1700, 0, 0);
    }

    public void ExitApplication() => Runtime.Quit(0);
}
