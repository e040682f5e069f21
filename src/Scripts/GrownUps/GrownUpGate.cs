using System.Globalization;
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts;

/// <summary>
/// The grown-up's gate: a multiplication of two round tens from 20 to 90 ("40 × 70"), answered on a
/// pad of ten big round keys and the green tick. Asked before the store links, an ad's click-through
/// and the consent choices; what it guards runs only once the right answer is in.
/// </summary>
/// <remarks>
/// A grown-up sees the times table behind it at a glance (4 × 7, and two noughts), and answers in
/// five taps: four digits and the tick. A child who taps around just gets the game back: a wrong key,
/// the tick before the answer is complete, a tap on the dimmed screen around the card, the cross, the
/// back key, a scene change or the time running out shut the gate and nothing runs. Every product
/// has four digits, each key is judged as it comes and the tick must follow; taps on the card between
/// the keys are ignored. Of the eleven things on the pad a random tap hits, one is right each time,
/// so a whole random answer comes once in 11⁵ = 161 051 openings, and after a refusal the gate stays
/// shut for <see cref="restAfterRefusal"/> seconds, which keeps a drumming hand from trying again and again.
/// </remarks>
public sealed class GrownUpGate : Component, IFrameUpdate, IGrownUpGate
{
    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];
    private static readonly string[] Tens = ["0", "10", "20", "30", "40", "50", "60", "70", "80", "90"];

    /// <summary>The gate's canvas: shown while a question is up.</summary>
    public SceneObject? layer;

    /// <summary>The two factors of the question.</summary>
    public UiLabel? firstNumber;
    public UiLabel? secondNumber;

    /// <summary>The answer's two boxes, filled as the keys are pressed.</summary>
    public UiLabel?[] entry = Array.Empty<UiLabel?>();

    /// <summary>The ten keys, 0 to 9 in order; each calls <see cref="Key"/> with its digit.</summary>
    public SceneObject?[] keys = Array.Empty<SceneObject?>();

    /// <summary>The tick that hands the answer in (<see cref="Confirm"/>).</summary>
    public SceneObject? okKey;

    /// <summary>A soft click on every key and the tick, so a grown-up hears each press land.</summary>
    public SoundSource? keySound;

    /// <summary>Seconds a question waits for its answer before the gate shuts by itself.</summary>
    public float timeout = 20f;

    /// <summary>Seconds after a refusal during which asking again is refused at once.</summary>
    public float restAfterRefusal = 2f;

    private bool _open;
    private string _guards = "";
    private Action? _passed;
    private string _answer = "";
    private int _entered;
    private double _openedAt;
    private double _refusedAt = double.NegativeInfinity;
    private Platform.Scene.Scene? _openedIn;
    private readonly List<SceneObject> _rightPresses = new(3);

    public bool IsOpen => _open;

    public string Guarding => _open ? _guards : "";

    public SceneObject? Layer => layer;

    /// <summary>The product the open question asks for ("5600"), empty when shut.</summary>
    public string Answer => _open ? _answer : "";

    public IReadOnlyList<SceneObject> RightPresses
    {
        get
        {
            _rightPresses.Clear();
            if (!_open) return _rightPresses;
            for (var i = _entered; i < _answer.Length; i++)
                if (KeyFor(_answer[i] - '0') is { } key) _rightPresses.Add(key);
            if (okKey != null) _rightPresses.Add(okKey);
            return _rightPresses;
        }
    }

    public SceneObject? WrongPress
    {
        get
        {
            if (!_open) return null;
            if (_entered >= _answer.Length) return KeyFor(0);
            var right = _answer[_entered] - '0';
            return KeyFor((right + 5) % 10);
        }
    }

    // Like the exit panel, the first gate of the game lives across every scene and later copies go.
    protected override void OnCreated()
    {
        if (!GameWide.KeepFirst(this)) return;
        Runtime.Ui.Gate = this;
        layer?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (GameObject.Runtime is not { } runtime) return;
        runtime.Instances.Release(this);
        if (runtime.Ui.Gate == this) runtime.Ui.Gate = null;
    }

    public void Ask(string guards, Action passed)
    {
        var now = Runtime.Clock.Time;
        if (_open)
        {
            Runtime.Trace.Gate("refused", guards, "already open");
            return;
        }
        if (now - _refusedAt < restAfterRefusal)
        {
            Runtime.Trace.Gate("refused", guards, "resting");
            return;
        }
        int a, b;
        do
        {
            a = Runtime.Random.Range(2, 10);
            b = Runtime.Random.Range(2, 10);
        } while (a * b < 10);
        // Tens times tens: the times table a grown-up knows with two noughts after it, four digits to tap.
        _answer = (a * b * 100).ToString(CultureInfo.InvariantCulture);
        _entered = 0;
        if (firstNumber != null) firstNumber.Text = Tens[a];
        if (secondNumber != null) secondNumber.Text = Tens[b];
        foreach (var box in entry)
            if (box != null) box.Text = "";
        _guards = guards;
        _passed = passed;
        _open = true;
        _openedAt = now;
        _openedIn = Runtime.Scenes.Active;
        layer?.SetActive(true);
        Runtime.Trace.Gate("opened", guards);
    }

    /// <summary>A key of the pad: the next digit of the answer, or the end of the question.</summary>
    public void Key(string digit)
    {
        if (!_open) return;
        keySound?.Play();
        if (_entered >= _answer.Length || digit.Length != 1 || digit[0] != _answer[_entered])
        {
            Shut("wrong answer");
            return;
        }
        if (_entered < entry.Length && entry[_entered] is { } box) box.Text = Digits[digit[0] - '0'];
        _entered++;
    }

    /// <summary>The tick: hands the answer in.</summary>
    public void Confirm()
    {
        if (!_open) return;
        keySound?.Play();
        if (_entered < _answer.Length)
        {
            Shut("wrong answer");
            return;
        }
        var passed = _passed;
        var guards = _guards;
        Close();
        Runtime.Trace.Gate("passed", guards);
        passed?.Invoke();
    }

    /// <summary>A tap on the dimmed screen around the card, or on the cross.</summary>
    public void Outside() => Shut("outside");

    public void OnFrame()
    {
        if (!_open) return;
        if (Runtime.Input.WasPressed(Platform.Input.Key.Escape))
        {
            // The back key shuts the question; it does not also bring up the exit card.
            Runtime.Input.Consume(Platform.Input.Key.Escape);
            Shut("back key");
        }
        else if (Runtime.Scenes.Active != _openedIn) Shut("scene changed");
        else if (Runtime.Clock.Time - _openedAt >= timeout) Shut("timeout");
    }

    private void Shut(string why)
    {
        if (!_open) return;
        var guards = _guards;
        Close();
        _refusedAt = Runtime.Clock.Time;
        Runtime.Trace.Gate("refused", guards, why);
    }

    private void Close()
    {
        _open = false;
        _passed = null;
        _guards = "";
        _openedIn = null;
        layer?.SetActive(false);
    }

    private SceneObject? KeyFor(int digit) => digit >= 0 && digit < keys.Length ? keys[digit] : null;
}
