using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Desktop.Rendering;

/// <summary>
/// What one frame draws, gathered in one walk of the tree: world items sorted by sorting order then
/// tree order, the enabled masks, and the canvas controls in their own order. Buffers are kept from
/// frame to frame, so a steady scene gathers without allocating.
/// </summary>
internal sealed class DrawList
{
    private readonly List<SceneObject> _roots = new(16); // the scene's roots, sized so that no frame grows it
    private Component[] _world = new Component[256];
    private long[] _worldKeys = new long[256];
    private Component[] _ui = new Component[64];
    private long[] _uiKeys = new long[64];
    private SpriteMask[] _masks = new SpriteMask[8];
    private int _treeIndex;

    public int WorldCount { get; private set; }
    public int UiCount { get; private set; }
    public int MaskCount { get; private set; }

    /// <summary>True when some sprite of the frame draws only inside masks.</summary>
    public bool AnyMasked { get; private set; }

    public Component World(int i) => _world[i];
    public Component Ui(int i) => _ui[i];
    public SpriteMask Mask(int i) => _masks[i];

    public void Collect(GameRuntime runtime)
    {
        WorldCount = UiCount = MaskCount = 0;
        AnyMasked = false;
        _treeIndex = 0;
        _roots.Clear();
        runtime.Scenes.CollectRoots(_roots);
        for (var i = 0; i < _roots.Count; i++) Visit(_roots[i]);
        Array.Sort(_worldKeys, _world, 0, WorldCount);
        Array.Sort(_uiKeys, _ui, 0, UiCount);
    }

    private void Visit(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var index = _treeIndex++;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case SpriteDisplay s when s.Visible && s.Sprite.Length > 0:
                    if (s.MaskInteraction == MaskInteraction.VisibleInsideMask) AnyMasked = true;
                    AddWorld(c, s.SortingOrder, index);
                    break;
                case SpriteMask m when m.Sprite.Length > 0:
                    if (MaskCount == _masks.Length) Array.Resize(ref _masks, _masks.Length * 2);
                    _masks[MaskCount++] = m;
                    break;
                default:
                    if (ItemKinds.IsWorldExtra(c, out var order)) AddWorld(c, order, index);
                    else if (ItemKinds.IsCanvas(c, out order)) AddUi(c, order, index);
                    break;
            }
        }
        for (var i = 0; i < o.ChildCount; i++) Visit(o.GetChild(i));
    }

    private static long Key(int order, int index) => ((long)order << 32) | (uint)index;

    private void AddWorld(Component c, int order, int index)
    {
        if (WorldCount == _world.Length)
        {
            Array.Resize(ref _world, _world.Length * 2);
            Array.Resize(ref _worldKeys, _world.Length);
        }
        _worldKeys[WorldCount] = Key(order, index);
        _world[WorldCount++] = c;
    }

    private void AddUi(Component c, int order, int index)
    {
        if (UiCount == _ui.Length)
        {
            Array.Resize(ref _ui, _ui.Length * 2);
            Array.Resize(ref _uiKeys, _ui.Length);
        }
        _uiKeys[UiCount] = Key(order, index);
        _ui[UiCount++] = c;
    }
}
