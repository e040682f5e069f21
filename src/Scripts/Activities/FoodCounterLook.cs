using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts;

/// <summary>
/// What the child sees of the feeding's food counter. The food buttons all look alike, and only one
/// works at a time: so only that one is drawn. A button shows while it can be pressed and through the
/// little kick of its press, and is not drawn otherwise, so the child never sees a second button that
/// does nothing. An emptied bowl or plate fades as it slides off the counter, so it does not pass
/// over the pet's rug on its way out.
/// </summary>
/// <remarks>
/// Only the drawing: the buttons' colliders, pulses, the dishes' moves and the menu's turn are the
/// feeding's own. A dish is leaving when it moves left on the counter.
/// </remarks>
public sealed class FoodCounterLook : Component, IFrameUpdate
{
    /// <summary>How long a pressed button stays drawn, for its kick to be seen.</summary>
    public const float AfterPress = 0.45f;

    private SpriteDisplay?[] _sprites = [];
    private BoxCollider?[] _boxes = [];
    private float[] _since = [];

    /// <summary>How long a leaving dish takes to fade.</summary>
    public const float LeaveFade = 0.2f;

    private sealed class Dish
    {
        public SceneObject Root = null!;
        public readonly List<SpriteDisplay> Sprites = new();
        public float LastX;
        public float Gone = -1; // 0..1 while fading, 1 once gone, -1 on the counter
    }

    private readonly List<Dish> _dishes = new();

    protected override void OnFirstRun()
    {
        var c = GameObject.GetComponent<level1>();
        FindDishes(c?.toolParent2);
        var buttons = c?.foodBtns;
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

    private void FindDishes(SceneObject? counter)
    {
        if (counter == null) return;
        for (var i = 0; i < counter.ChildCount; i++)
        {
            var root = counter.GetChild(i);
            if (root.GetComponent<SpriteDisplay>() == null || root.Name.StartsWith("segment", StringComparison.Ordinal)) continue;
            var dish = new Dish { Root = root, LastX = root.LocalPosition.X };
            Collect(root, dish.Sprites);
            _dishes.Add(dish);
        }
    }

    private static void Collect(SceneObject o, List<SpriteDisplay> into)
    {
        if (o.GetComponent<SpriteDisplay>() is { } s) into.Add(s);
        for (var i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i), into);
    }

    private void Dishes()
    {
        for (var i = 0; i < _dishes.Count; i++)
        {
            var d = _dishes[i];
            var x = d.Root.LocalPosition.X;
            // Its place on the counter moves (the counter's own glide leaves it in place there).
            if (d.Gone < 0 && x < d.LastX - 1e-4f) d.Gone = 0;
            d.LastX = x;
            if (d.Gone is < 0 or >= 1) continue;
            d.Gone = Math.Min(1, d.Gone + Runtime.FrameDuration / LeaveFade);
            for (var k = 0; k < d.Sprites.Count; k++)
            {
                var s = d.Sprites[k];
                if (d.Gone < 1) s.Color = s.Color.WithAlpha(Math.Min(s.Color.A, 1 - d.Gone));
                else s.Visible = false;
            }
        }
    }

    public void OnFrame()
    {
        Dishes();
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
