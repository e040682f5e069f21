using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;

namespace CuddleClinic.Scripts;

/// <summary>
/// The feeding's food buttons all look alike, and only one works at a time: so only that one is
/// drawn. A button shows while it can be pressed and through the little kick of its press, and is
/// not drawn otherwise, so the child never sees a second button that does nothing.
/// </summary>
/// <remarks>
/// Only the drawing: the buttons' colliders, pulses and the menu's turn are the feeding's own.
/// </remarks>
public sealed class FoodButtons : Component, IFrameUpdate
{
    /// <summary>How long a pressed button stays drawn, for its kick to be seen.</summary>
    public const float AfterPress = 0.45f;

    private SpriteDisplay?[] _sprites = [];
    private BoxCollider?[] _boxes = [];
    private float[] _since = [];

    protected override void OnFirstRun()
    {
        var buttons = GameObject.GetComponent<level1>()?.foodBtns;
        if (buttons == null) return;
        _sprites = new SpriteDisplay?[buttons.Length];
        _boxes = new BoxCollider?[buttons.Length];
        _since = new float[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            _sprites[i] = buttons[i]?.GetComponent<SpriteDisplay>();
            _boxes[i] = buttons[i]?.GetComponent<BoxCollider>();
            _since[i] = AfterPress;
        }
        OnFrame();
    }

    public void OnFrame()
    {
        for (var i = 0; i < _sprites.Length; i++)
        {
            var sprite = _sprites[i];
            if (sprite == null) continue;
            if (_boxes[i] is { Enabled: true }) _since[i] = 0;
            else if (_since[i] < AfterPress) _since[i] += Runtime.FrameDuration;
            sprite.Visible = _since[i] < AfterPress;
        }
    }

    /// <summary>True when the button at menu position <paramref name="index"/> is drawn now.</summary>
    public bool Shows(int index) => index >= 0 && index < _sprites.Length && _sprites[index] is { Visible: true };
}
