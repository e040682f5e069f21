using System.Globalization;
using System.Numerics;
using CuddleClinic.Platform.Input;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.UI;
using CuddleClinic.Scripts;

namespace CuddleClinic.DesktopProbe;

/// <summary>
/// Every scene of the game in one window, one after another: each is loaded, run on headless steps
/// to a moment where what the child needs is up (menus as they open, an activity with its first tool
/// offered, the grown-up's gate and the exit card open over a room), pictured into a folder, and
/// what a child must press there is listed in window pixels, for the window-shape check to judge.
/// </summary>
/// <remarks>
/// The targets file has one tab-separated line a target: stop, "ui" (a button on the canvas, which
/// is drawn into the 16:9 view) or "tool" (an offered tool's collider in the world, drawn over the
/// whole window), its name, then left, top, right and bottom in window pixels.
/// </remarks>
public sealed class ShapeTour
{
    private sealed record Stop(string Name, string Scene, double Seconds, Action<GameRuntime>? Then = null)
    {
        public int Pet { get; init; }
    }

    private readonly GameRuntime _runtime;
    private readonly string _folder;
    private readonly List<Stop> _stops = [];
    private readonly StreamWriter _targets;
    private const int SettlingFrames = 5;
    private int _frames;
    private int _next;
    private string? _due;

    public ShapeTour(GameRuntime runtime, string folder, int[] pets)
    {
        _runtime = runtime;
        _folder = folder;
        Directory.CreateDirectory(folder);
        _targets = new StreamWriter(Path.Combine(folder, "targets.tsv"));
        _stops.Add(new("MainScene", "MainScene", 2));
        _stops.Add(new("Selection2", "Selection2", 2));
        _stops.Add(new("doorScene", "doorScene", 2));
        _stops.Add(new("Selection1", "Selection1", 2.5));
        foreach (var pet in pets)
            foreach (var level in new[] { "level1", "level2", "level3", "level4" })
                _stops.Add(new($"{level}-p{pet}", level, 4, level == "level4" ? CloseAd : null) { Pet = pet });
        _stops.Add(new("exit", "level2", 2, r => r.Input.KeyDown(Key.Escape)));
        _stops.Add(new("GrownUpsCorner", "GrownUpsCorner", 1));
        // Late: the gate, once open, has the back key until it is shut; the feeding's interstitial, up
        // at its start, outlives the scene.
        _stops.Add(new("gate", "MainScene", 1.5, r => GrownUps.Ask(r, "the corner", static () => { })));
        _stops.Add(new("ad", "level4", 1.5) { Pet = pets[0] });
    }

    public bool Done => _next >= _stops.Count && _due == null;

    /// <summary>Before a window frame: the next stop's scene is loaded and run up to its moment.</summary>
    public void BeforeFrame()
    {
        // The window's first frames settle its size; a window behind its pace steps twice before it
        // draws, so a stop is left only once pictured.
        if (++_frames <= SettlingFrames || _due != null || _next >= _stops.Count) return;
        var stop = _stops[_next];
        _runtime.Settings.SetInt("characterSelected", stop.Pet);
        _runtime.Scenes.Load(stop.Scene);
        _runtime.Step();
        RunFor(stop.Seconds);
        if (stop.Then != null)
        {
            stop.Then(_runtime);
            RunFor(1);
        }
    }

    /// <summary>After the window's own step of that frame: the stop's picture is due, and its targets are listed.</summary>
    public string? AfterFrame()
    {
        if (_frames <= SettlingFrames || _due != null || _next >= _stops.Count) return null;
        var stop = _stops[_next++];
        WriteTargets(stop.Name);
        _due = Path.Combine(_folder, stop.Name + ".png");
        return _due;
    }

    /// <summary>After a drawn frame: the picture due, if any, was saved in it.</summary>
    public void AfterDraw() => _due = null;

    public void Finish() => _targets.Dispose();

    /// <summary>The feeding's interstitial closed as a grown-up would once it may be, for the room behind it.</summary>
    private static void CloseAd(GameRuntime runtime)
    {
        var until = runtime.Clock.Time + 30;
        while (runtime.Ads.ShowingFullScreen is { CanClose: false } && runtime.Clock.Time < until) runtime.Step();
        runtime.Ads.ShowingFullScreen?.Close();
    }

    private void RunFor(double seconds)
    {
        var until = _runtime.Clock.Time + seconds;
        while (_runtime.Clock.Time + 1e-9 < until) _runtime.Step();
    }

    private void WriteTargets(string stop)
    {
        var screen = _runtime.Input.ScreenSize;
        foreach (var c in _runtime.Ui.Controls)
        {
            if (c is not UiButton { Interactable: true } button || !button.IsActiveAndEnabled) continue;
            if (button.GameObject.GetComponent<UiImage>() is { } image && (!image.ReceivesPointer || image.DisplayedColor.A < 0.05f)) continue;
            if (InScrollView(button)) continue; // scrolled into view, not cut off
            var half = button.CanvasSize / 2;
            var a = _runtime.Ui.CanvasToScreen(button.CanvasPosition + new Vector2(-half.X, half.Y));
            var b = _runtime.Ui.CanvasToScreen(button.CanvasPosition + new Vector2(half.X, -half.Y));
            Write(stop, "ui", button.GameObject.Name, a, b);
        }
        var camera = _runtime.Scenes.Active.Camera;
        foreach (var tool in _runtime.LiveComponents<level1DragTool>())
        {
            if (tool.isStop || !tool.IsActiveAndEnabled) continue;
            if (tool.GameObject.GetComponent<BoxCollider>() is not { IsActiveAndEnabled: true } box) continue;
            var shape = box.ComputeWorldShape();
            var a = camera.WorldToScreen(new Vector2(shape.Min.X, shape.Max.Y), screen.X, screen.Y);
            var b = camera.WorldToScreen(new Vector2(shape.Max.X, shape.Min.Y), screen.X, screen.Y);
            Write(stop, "tool", tool.GameObject.Name, a, b);
        }
        _targets.Flush();
    }

    private void Write(string stop, string kind, string name, Vector2 a, Vector2 b) =>
        _targets.WriteLine(string.Join('\t', stop, kind, name,
            a.X.ToString("0.#", CultureInfo.InvariantCulture), a.Y.ToString("0.#", CultureInfo.InvariantCulture),
            b.X.ToString("0.#", CultureInfo.InvariantCulture), b.Y.ToString("0.#", CultureInfo.InvariantCulture)));

    private static bool InScrollView(UiControl c)
    {
        for (var o = c.GameObject.Parent; o != null; o = o.Parent)
            if (o.GetComponent<UiScrollView>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }
}
