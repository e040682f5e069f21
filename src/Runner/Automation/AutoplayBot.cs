using System.Numerics;
using CuddleClinic.Runner.Ads;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Diagnostics;
using CuddleClinic.Platform.Input;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.UI;
using CuddleClinic.Scripts;

namespace CuddleClinic.Runner.Automation;

/// <summary>
/// Plays the game by its own cues, the way a child follows them: in an activity it takes the tool that
/// is offered (collider on, not stopped; pulsing or pointed at by the hand), drags its working collider
/// onto the zone it must touch and keeps it there until the tool is locked; held buttons are held until
/// they lock; tapped buttons are tapped. In the menus it taps the start button, a pet and an activity.
/// A full-screen ad it closes with the ad's close button once that works, as a grown-up would (by
/// keys, when it plays by keys).
/// It moves the real pointer, before every frame, at a child's speed. Started in an activity, it quits
/// with 0 when the level buttons show; started in the menus, it goes on through the level buttons to
/// each activity not played yet and quits with 0 after the last one. It quits with
/// <see cref="StuckExitCode"/> and a line saying what it waited for when nothing moves on for
/// <see cref="StuckSeconds"/> game seconds.
/// </summary>
/// <remarks>
/// Three ways to play: <see cref="AutoplayMode.Drag"/> drags as above; <see cref="AutoplayMode.Taps"/>
/// switches easy touch on and only taps (a press one frame long), then watches while the game works the
/// tapped tool, and taps again where a step wants more; <see cref="AutoplayMode.Keys"/> never touches the pointer: it moves the focus ring with
/// Tab until the ring is on what it wants and holds Space for as long as a finger would be held.
/// </remarks>
public sealed class AutoplayBot
{
    public const int StuckExitCode = 4;
    public const double StuckSeconds = 60;

    /// <summary>How fast the finger moves, in world units a second.</summary>
    private const float FingerSpeed = 9f;

    /// <summary>Longest time the bot keeps at one tool without the game moving on before it lets go and tries again.</summary>
    private const double GiveUpSeconds = 12;

    private readonly GameRuntime _rt;
    private readonly AdPointerGate _gate;
    private readonly HashSet<SceneObject> _tapped = new(64); // room for a scene's buttons and tools: no tap grows it
    private readonly List<SceneObject> _objects = new(1024); // a busy scene's objects: the first look does not grow it
    private long _objectsFrame = -1;
    private Vector2 _pointer;
    private bool _held;
    private Phase _phase = Phase.Looking;
    private double _phaseSince;
    private double _lastProgress;
    private string _scene = "";
    // What the bot waits for, as a template and a name: the words are only put together for the one
    // line that says the bot is stuck, not at every frame.
    private (string Template, string? Name) _waitingFor = ("the scene to start", null);
    private readonly List<SceneObject> _roots = new(128); // the scene's roots (a check-up has about 20), sized so that no frame grows it
    private string _petButton = "";
    private int _petButtonFor = int.MinValue;
    private readonly Func<UiButton, bool> _isChosenPet;

    private SceneObject? _tool;
    private SceneObject? _working;
    private Vector2 _holdAnchor;
    private string? _firstScene;
    private bool _leaving;
    private readonly HashSet<string> _played = new(8, StringComparer.Ordinal); // room for every activity from the start

    private static readonly string[] Activities = ["level1", "level2", "level3", "level4"];

    /// <summary>
    /// The order the bot takes activities from the activity selection: the dental care last, since its
    /// level buttons lead on to the check-up rather than back to the selection.
    /// </summary>
    private static readonly string[] SelectionOrder = ["level2", "level3", "level4", "level1"];

    private enum Phase { Looking, Approach, Drag, Hold, Tap, TapWatch, Pause, KeySeek, KeyHold }

    /// <summary>Game seconds between two key presses while the bot looks for something with the ring.</summary>
    private const double KeyGap = 0.25;

    /// <summary>
    /// Longest the bot tabs after one tool before it looks again: the ring may never land on a tool
    /// whose turn has passed (the plucker once its splinters are laid), while the next one is offered.
    /// </summary>
    private const double KeySeekSeconds = 4;

    private readonly AutoplayMode _mode;
    private double _lastKey = double.NegativeInfinity;
    private bool _spaceDown;

    public AutoplayBot(GameRuntime runtime, AutoplayMode mode = AutoplayMode.Drag, AdPointerGate? gate = null)
    {
        _rt = runtime;
        _mode = mode;
        _gate = gate ?? new AdPointerGate(runtime);
        if (mode == AutoplayMode.Taps) runtime.Settings.SetInt(EasyTouch.SettingKey, 1);
        _pointer = runtime.Input.ScreenSize / 2;
        _rt.Trace.Written += OnTrace;
        _isChosenPet = b => b.Operation == "SelectionBtnPress" && b.GameObject.Name == _petButton;
        _isWantedActivity = b => b.Operation == "SelectionBtnPress" && b.Argument == _wantedActivity;
        _isToSelection = static b => b.Operation == "ToSelection";
        _isAnySelection = static b => b.Operation == "SelectionBtnPress";
        _isStoredActivity = b => b.Operation == "SelectionBtnPress" && b.Argument == _rt.Settings.GetString("levelSelected") &&
                                 b.Argument.Length > 0 && !_played.Contains(b.Argument);
        _leadsToActivityLeft = b => b.Operation == "Next" && b.Argument != null && _left.Contains(b.Argument);
        _leadsToSelection = b => b.Operation == "Next" && b.Argument == "Selection1" && _rt.Scenes.Exists("Selection1");
        _leadsToLevel1 = static b => b.Operation == "GoTolevel1";
    }

    // Sequences that run on their own (the blink, the heartbeat) say nothing about the game moving
    // on, so they do not hold off the stuck rule; the idle hint reads the same list.
    private void OnTrace(TraceEvent e)
    {
        if (e.Kind == "seq" && AmbientSequences.IsAmbient(e.Name)) return;
        if (e.Kind is "seq" or "scene" or "set" or "call") _lastProgress = _rt.Clock.Time;
    }

    /// <summary>Called before every frame.</summary>
    public void BeforeFrame()
    {
        if (_rt.App.QuitRequested) return;
        if (_rt.Scenes.ActiveName != _scene)
        {
            _scene = _rt.Scenes.ActiveName;
            _firstScene ??= _scene;
            _leaving = false;
            _tapped.Clear();
            _objectsFrame = -1;
            // The lists it reads are made as the scene starts, not at its first look in play.
            _rt.LiveComponents<level1DragTool>();
            _rt.LiveComponents<Collider>();
            LetGo(Phase.Pause);
            _lastProgress = _rt.Clock.Time;
        }
        if (_rt.Clock.Time - _lastProgress > StuckSeconds)
        {
            _rt.Log.Write($"autoplay: nothing moved on for {StuckSeconds:0} game seconds in \"{_scene}\"; waiting for {string.Format(System.Globalization.CultureInfo.InvariantCulture, _waitingFor.Template, _waitingFor.Name)}");
            _rt.Quit(StuckExitCode);
            return;
        }

        if (_gate.Covered)
        {
            if (_mode == AutoplayMode.Keys)
            {
                CloseAdByKeys();
                return;
            }
            CloseAd();
            _gate.SetPointer(_pointer, _held);
            return;
        }

        var controller = level1.Instance;
        if (controller != null && controller.GameObject.Runtime == _rt && controller.GameObject.IsLive)
        {
            if (controller.levelBtns is { ActiveInHierarchy: true })
            {
                if (!LeaveThroughLevelButtons(controller)) return;
            }
            else PlayActivity(controller);
        }
        else
        {
            PlayMenus();
        }
        // Keys alone never touch the pointer, not even to close an ad.
        if (_mode != AutoplayMode.Keys) _gate.SetPointer(_pointer, _held);
    }

    /// <summary>
    /// An ad covers the game: whatever the finger was doing is dropped, and once the ad's close button
    /// works the finger goes there, presses and lets go. The game goes on from where it was.
    /// </summary>
    private void CloseAd()
    {
        _lastProgress = _rt.Clock.Time;
        _waitingFor = ("the ad to close", null);
        if (_phase != Phase.Pause || _held)
        {
            LetGo(Phase.Pause);
            return;
        }
        if (_rt.Ads.ShowingFullScreen is not { CanClose: true }) return;
        if (_gate.PointOf(AdPointerGate.CloseTarget) is not { } close) return;
        if (MoveTowards(close)) _held = true;
    }

    /// <summary>
    /// An ad covers the game and the bot plays by keys: whatever Space held is let go; once the ad can
    /// close, Space wakes the ring where needed (it sits on the close button) and a tap of Space closes it.
    /// </summary>
    private void CloseAdByKeys()
    {
        _lastProgress = _rt.Clock.Time;
        _waitingFor = ("the ad to close", null);
        if (_phase != Phase.Pause)
        {
            LetGo(Phase.Pause);
            _lastKey = _rt.Clock.Time;
            return;
        }
        if (_spaceDown)
        {
            _rt.Input.KeyUp(Key.Space);
            _spaceDown = false;
            _lastKey = _rt.Clock.Time;
            return;
        }
        var ready = _rt.Ads.InspectorOpen || _rt.Ads.ShowingFullScreen is { CanClose: true };
        if (!ready || _rt.Clock.Time - _lastKey < KeyGap) return;
        _rt.Input.KeyDown(Key.Space);
        _spaceDown = true;
        _lastKey = _rt.Clock.Time;
    }

    /// <summary>
    /// The live objects in tree order, looked up afresh a few times a second: a child's eye does not
    /// rescan the room every frame, and neither does the bot.
    /// </summary>
    private List<SceneObject> Objects()
    {
        if (_objectsFrame < 0 || _rt.Clock.Frame - _objectsFrame >= 10)
        {
            _objectsFrame = _rt.Clock.Frame;
            _objects.Clear();
            _tools.Clear();
            _zones.Clear();
            _roots.Clear();
            _rt.Scenes.CollectRoots(_roots);
            foreach (var r in _roots) AddLive(r);
            // The same tree at the same moment, so the same objects in the same order as a filter of the walk.
            AddHolders(_rt.LiveComponents<level1DragTool>(), _tools);
            AddHolders(_rt.LiveComponents<Collider>(), _zones);
        }
        return _objects;
    }

    private static void AddHolders<T>(IReadOnlyList<T> components, List<SceneObject> into) where T : Component
    {
        for (var i = 0; i < components.Count; i++)
        {
            var o = components[i].GameObject;
            if (into.Count == 0 || into[^1] != o) into.Add(o);
        }
    }

    /// <summary>
    /// The objects of <see cref="Objects"/> that carry a drag tool, in the same order: the only ones
    /// that can be offered. (The game never gives an object a tool or a collider after it is built.)
    /// </summary>
    private List<SceneObject> Tools()
    {
        Objects();
        return _tools;
    }

    /// <summary>The objects of <see cref="Objects"/> with a collider, in the same order: the only ones that can be a zone.</summary>
    private List<SceneObject> Zones()
    {
        Objects();
        return _zones;
    }

    private readonly List<SceneObject> _tools = new(256); // sized like _objects: no look in play grows them
    private readonly List<SceneObject> _zones = new(256);

    // The runtime's own walk copies its roots and takes a delegate: fine for a tool, not for every tenth frame.
    private void AddLive(SceneObject o)
    {
        _objects.Add(o);
        for (var i = 0; i < o.ChildCount; i++) AddLive(o.GetChild(i));
    }

    // ------------------------------------------------------------------ menus

    private void PlayMenus()
    {
        if (_phase == Phase.Tap) { Tap(); return; }
        // A menu takes a moment to act on a tap (the selections load their scene 1 s later); a second
        // tap in that moment would choose again.
        if (_phase == Phase.Pause) { Pause(_tapped.Count > 0 ? 3 : 0.5); return; }
        if (_phase == Phase.KeySeek) { KeySeek(); return; }
        if (_phase == Phase.KeyHold) { KeyHold(); return; }
        var button = _scene switch
        {
            "MainScene" => FindButton(_isToSelection),
            "Selection2" => FindButton(ChosenPetTest()) ?? FindButton(_isAnySelection),
            // The activity stored last (a run can name one with --set levelSelected=…), else the check-up;
            // on a whole play, the next activity not played yet.
            "Selection1" => FindButton(_isStoredActivity) ?? NextInSelectionOrder(),
            _ => null,
        };
        if (button == null)
        {
            _waitingFor = ("a button to press in \"{0}\"", _scene);
            return;
        }
        _tool = button.GameObject;
        _waitingFor = ("the button \"{0}\" to take effect", _tool.Name);
        if (_mode == AutoplayMode.Keys) { SetPhase(Phase.KeySeek); KeySeek(); return; }
        SetPhase(Phase.Tap);
        Tap();
    }

    /// <summary>The first activity of <see cref="SelectionOrder"/> not played yet whose button shows.</summary>
    private UiButton? NextInSelectionOrder()
    {
        foreach (var a in SelectionOrder)
        {
            if (!_rt.Scenes.Exists(a) || _played.Contains(a)) continue;
            _wantedActivity = a;
            if (FindButton(_isWantedActivity) is { } b) return b;
        }
        return null;
    }

    private string? _wantedActivity;
    private readonly Func<UiButton, bool> _isWantedActivity;
    // The bot's button tests, made with it so that looking for a button makes nothing.
    private readonly Func<UiButton, bool> _isToSelection, _isAnySelection, _isStoredActivity;
    private readonly Func<UiButton, bool> _leadsToActivityLeft, _leadsToSelection, _leadsToLevel1;
    private readonly HashSet<string> _left = new(8, StringComparer.Ordinal);

    /// <summary>The test for the chosen pet's button; its name is only made again when the choice changes.</summary>
    private Func<UiButton, bool> ChosenPetTest()
    {
        var pet = _rt.Settings.GetInt("characterSelected");
        if (pet != _petButtonFor)
        {
            _petButtonFor = pet;
            _petButton = pet.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return _isChosenPet;
    }

    private UiButton? FindButton(Func<UiButton, bool> wanted)
    {
        foreach (var o in Objects())
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy || _tapped.Contains(o)) continue;
            var b = o.GetComponent<UiButton>();
            if (b is { Enabled: true, Interactable: true } && wanted(b)) return b;
        }
        return null;
    }

    /// <summary>Moves to the tool, presses, and lets go on the next frame.</summary>
    private void Tap()
    {
        if (_tool == null || !_tool.ActiveInHierarchy) { LetGo(Phase.Pause); return; }
        if (_held)
        {
            _tapped.Add(_tool);
            LetGo(Phase.Pause);
            return;
        }
        if (MoveTowards(ScreenLocator.ScreenPointOf(_rt, _tool))) _held = true;
    }

    // ------------------------------------------------------------------ activities

    /// <summary>
    /// The activity is over. A run that began in an activity scene ends here; a run from the menus
    /// goes on, through the level buttons, to the next activity not played yet (straight there, or by
    /// way of the activity selection), and ends once every activity the game has was played. False
    /// when the run ends.
    /// </summary>
    private bool LeaveThroughLevelButtons(level1 c)
    {
        _played.Add(_scene);
        if (_leaving)
        {
            if (_phase == Phase.Tap) Tap();
            else if (_phase == Phase.KeySeek) KeySeek();
            else if (_phase == Phase.KeyHold) KeyHold();
            return true;
        }
        var button = _firstScene is { } first && Activities.Contains(first) ? null : LevelButtonOn(c);
        if (button == null)
        {
            _rt.Log.Write("autoplay: the level buttons show");
            _rt.Quit(0);
            return false;
        }
        _rt.Log.Write($"autoplay: the level buttons show; on through \"{button.GameObject.Name}\"");
        _leaving = true;
        _tool = button.GameObject;
        _waitingFor = ("the level button \"{0}\" to lead on", _tool.Name);
        if (_mode == AutoplayMode.Keys)
        {
            SetPhase(Phase.KeySeek);
            KeySeek();
            return true;
        }
        SetPhase(Phase.Tap);
        Tap();
        return true;
    }

    private static bool Under(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>The level button that leads to an activity not played yet, if any activity is left.</summary>
    private UiButton? LevelButtonOn(level1 c)
    {
        _left.Clear();
        foreach (var a in Activities)
            if (_rt.Scenes.Exists(a) && !_played.Contains(a)) _left.Add(a);
        if (_left.Count == 0) return null;
        var buttons = c.levelBtns!;
        return FindButtonUnder(buttons, _leadsToActivityLeft)
            ?? FindButtonUnder(buttons, _leadsToSelection)
            ?? (_left.Contains("level1") ? FindButtonUnder(buttons, _leadsToLevel1) : null);
    }

    private UiButton? FindButtonUnder(SceneObject root, Func<UiButton, bool> wanted)
    {
        foreach (var o in Objects())
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy || !Under(o, root)) continue;
            var b = o.GetComponent<UiButton>();
            if (b is { Enabled: true, Interactable: true } && wanted(b)) return b;
        }
        return null;
    }

    private void PlayActivity(level1 c)
    {
        switch (_phase)
        {
            case Phase.Pause:
                Pause(0.3);
                return;
            case Phase.Looking:
                LookForTool(c);
                return;
            case Phase.Tap:
                Tap();
                return;
            case Phase.Approach:
                Approach();
                return;
            case Phase.Drag:
                Drag();
                return;
            case Phase.Hold:
                Hold();
                return;
            case Phase.TapWatch:
                TapWatch();
                return;
            case Phase.KeySeek:
                KeySeek();
                return;
            case Phase.KeyHold:
                KeyHold();
                return;
        }
    }

    private void LookForTool(level1 c)
    {
        SceneObject? best = null;
        var bestScore = float.MaxValue;
        var hand = c.handIndi is { ActiveInHierarchy: true } h ? new Vector2(h.Position.X, h.Position.Y) : (Vector2?)null;
        foreach (var o in Tools())
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            if (!ToolReach.IsOffered(o)) continue;
            var at = ScreenLocator.WorldPointOf(o);
            var score = o.GetComponent<ScaleHelper2>() is { Enabled: true } ? 0f : 100f;
            if (hand is { } hp) score += Vector2.Distance(hp, at);
            if (score < bestScore) { bestScore = score; best = o; }
        }
        if (best == null)
        {
            _waitingFor = ("a tool to be offered", null);
            return;
        }
        _tool = best;
        _working = ToolReach.WorkingPart(best);
        _waitingFor = ("\"{0}\" to finish its step", best.Name);
        if (_mode == AutoplayMode.Keys) SetPhase(Phase.KeySeek);
        else SetPhase(KindOf(best) == ToolKind.Pressed ? Phase.Tap : Phase.Approach);
    }

    private void Approach()
    {
        if (!StillOffered()) { LetGo(Phase.Pause); return; }
        if (!MoveTowards(ScreenLocator.ScreenPointOf(_rt, _tool!))) return;
        _held = true;
        if (_mode == AutoplayMode.Taps)
        {
            // A tap: easy touch carries the tool and works it (or presses the button) by itself.
            SetPhase(Phase.TapWatch);
            return;
        }
        SetPhase(KindOf(_tool!) == ToolKind.Held ? Phase.Hold : Phase.Drag);
    }

    private void Drag()
    {
        if (Finished()) { LetGo(Phase.Pause); return; }
        if (_rt.Clock.Time - _phaseSince > GiveUpSeconds) { LetGo(Phase.Pause); return; }
        var zone = NearestZone();
        if (zone == null)
        {
            _waitingFor = ("a zone for \"{0}\"", _tool!.Name);
            return;
        }
        var delta = ScreenLocator.WorldPointOf(zone) - ScreenLocator.WorldPointOf(_working!);
        var target = PointerWorld() + delta;
        if (MoveTowards(ScreenLocator.WorldToScreen(_rt, target)) && delta.Length() < 0.05f)
        {
            _holdAnchor = _pointer;
            SetPhase(Phase.Hold);
        }
    }

    private void Hold()
    {
        if (Finished()) { LetGo(Phase.Pause); return; }
        var since = _rt.Clock.Time - _phaseSince;
        if (_rt.Clock.Time - _lastProgress > GiveUpSeconds && since > GiveUpSeconds) { LetGo(Phase.Pause); return; }
        if (KindOf(_tool!) == ToolKind.Held || _mode == AutoplayMode.Taps) return;

        // A rubbing finger: small circles over the zone. A zone that is done (a piece of dirt wiped
        // away) sends the finger on to the next one.
        var zone = NearestZone();
        if (zone == null || !Overlaps(zone))
        {
            SetPhase(Phase.Drag);
            return;
        }
        var ppu = _rt.Scenes.Active.Camera.PixelsPerUnit(_rt.Input.ScreenSize.X, _rt.Input.ScreenSize.Y);
        var angle = (float)(since * Math.PI * 2 / 0.8);
        _pointer = _holdAnchor + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.08f * ppu;
    }

    /// <summary>
    /// The finger came down on the tool a frame ago: it comes up now, and the bot watches while easy
    /// touch works the tool; once it lets go the bot looks again (the same tool, if its step wants more).
    /// </summary>
    private void TapWatch()
    {
        if (_held)
        {
            _held = false;
            return;
        }
        if (_tool?.GetComponent<level1DragTool>() is { IsWorking: true }) return;
        SetPhase(Phase.Pause);
    }

    private bool Overlaps(SceneObject zone) =>
        Vector2.Distance(ScreenLocator.WorldPointOf(zone), ScreenLocator.WorldPointOf(_working!)) < 0.3f;

    private SceneObject? NearestZone()
    {
        if (ToolRules.ZoneOf(_working!) is not { } wanted) return null;
        var from = ScreenLocator.WorldPointOf(_working!);
        SceneObject? best = null;
        var bestDistance = float.MaxValue;
        foreach (var o in Zones())
        {
            if (o == _working || o == _tool || o.IsDestroyed || !o.ActiveInHierarchy) continue;
            if (!wanted.Holds(o)) continue;
            if (o.GetComponent<Collider>() is not { Enabled: true }) continue;
            var d = Vector2.Distance(from, ScreenLocator.WorldPointOf(o));
            if (d < bestDistance) { bestDistance = d; best = o; }
        }
        return best;
    }

    private static ToolKind? KindOf(SceneObject tool) => ToolRules.RowOf(tool)?.Kind;

    private bool StillOffered() =>
        _tool is { ActiveInHierarchy: true } t && t.GetComponent<level1DragTool>() is { isStop: false }
        && t.GetComponent<BoxCollider>() is { Enabled: true };

    /// <summary>The tool's step moved on: it is locked, switched off or gone.</summary>
    private bool Finished() =>
        _tool is not { ActiveInHierarchy: true, IsDestroyed: false } t
        || t.GetComponent<level1DragTool>() is not { isStop: false }
        || t.GetComponent<BoxCollider>() is not { Enabled: true };

    // ------------------------------------------------------------------ the keys

    /// <summary>Moves the focus ring with Tab until it is on the wanted tool or button, then presses Space.</summary>
    private void KeySeek()
    {
        if (_tool is not { ActiveInHierarchy: true, IsDestroyed: false }) { SetPhase(Phase.Pause); return; }
        if (_rt.Clock.Time - _phaseSince > KeySeekSeconds) { SetPhase(Phase.Looking); return; }
        if (_rt.Clock.Time - _lastKey < KeyGap) return;
        var focus = _rt.Instances.Get<KeyFocus>();
        if (focus == null)
        {
            _waitingFor = ("the focus ring (no exit panel in this scene)", null);
            return;
        }
        _lastKey = _rt.Clock.Time;
        if (focus.Visible && focus.Current == _tool)
        {
            // A list that is still sliding in: wait until the button shows before pressing.
            if (focus.ScreenPoint(_tool) is not { } at || at.X < 0 || at.Y < 0 || at.X > _rt.Input.ScreenSize.X || at.Y > _rt.Input.ScreenSize.Y) return;
            _rt.Input.KeyDown(Key.Space);
            _spaceDown = true;
            SetPhase(Phase.KeyHold);
            return;
        }
        _rt.Input.KeyDown(Key.Tab);
        _rt.Input.KeyUp(Key.Tab);
    }

    /// <summary>Holds Space for as long as a finger would stay down: a frame for a tap, until the step moves on for a working tool.</summary>
    private void KeyHold()
    {
        var tap = _tool == null || _tool.GetComponent<level1DragTool>() == null || KindOf(_tool) is ToolKind.Placed or ToolKind.Pressed;
        var done = tap || Finished() || _rt.Clock.Time - _phaseSince > GiveUpSeconds;
        if (!done) return;
        if (_spaceDown)
        {
            _rt.Input.KeyUp(Key.Space);
            _spaceDown = false;
        }
        if (_tool != null && _tool.GetComponent<level1DragTool>() == null) _tapped.Add(_tool);
        _lastKey = _rt.Clock.Time;
        SetPhase(Phase.Pause);
    }

    // ------------------------------------------------------------------ the finger

    private Vector2 PointerWorld()
    {
        var size = _rt.Input.ScreenSize;
        return _rt.Scenes.Active.Camera.ScreenToWorld(_pointer, size.X, size.Y);
    }

    /// <summary>Moves the pointer one frame's worth towards a window point; true once it is there.</summary>
    private bool MoveTowards(Vector2 screen)
    {
        var size = _rt.Input.ScreenSize;
        var step = FingerSpeed * _rt.Scenes.Active.Camera.PixelsPerUnit(size.X, size.Y) * _rt.FrameDuration;
        var delta = screen - _pointer;
        var len = delta.Length();
        if (len <= step)
        {
            _pointer = screen;
            return true;
        }
        _pointer += delta / len * step;
        return false;
    }

    private void Pause(double seconds)
    {
        if (_rt.Clock.Time - _phaseSince >= seconds) SetPhase(Phase.Looking);
    }

    private void LetGo(Phase next)
    {
        _held = false;
        if (_spaceDown)
        {
            _rt.Input.KeyUp(Key.Space);
            _spaceDown = false;
        }
        SetPhase(next);
    }

    private void SetPhase(Phase phase)
    {
        _phase = phase;
        _phaseSince = _rt.Clock.Time;
    }
}
