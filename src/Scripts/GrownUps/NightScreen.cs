using System.Numerics;
using CuddleClinic.Platform.Mathematics;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Sequences;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts;

/// <summary>
/// The night screen, once the day's play time is up: the chosen pet yawns and falls asleep on a quiet
/// night hill, and the game waits here, silent, until a grown-up passes the gate (the small grown-ups'
/// button); then the play time counts on from there and the title screen comes back.
/// </summary>
public sealed class NightScreen : SceneController<NightScreen>, Platform.Components.IFrameUpdate
{
    /// <summary>The seven pets, hidden, in pet order.</summary>
    public SceneObject?[] pets = Array.Empty<SceneObject?>();

    /// <summary>The sleepy "Z" letters that rise over the pet.</summary>
    public UiLabel?[] sleepy = Array.Empty<UiLabel?>();

    public string wakeScene = "MainScene";

    private SceneObject? _pet;
    private bool _asleep;
    private double _asleepAt;

    protected override void OnFirstRun()
    {
        base.OnFirstRun();
        var chosen = Math.Clamp(Runtime.Settings.GetInt("characterSelected"), 0, Math.Max(0, pets.Length - 1));
        for (var i = 0; i < pets.Length; i++) pets[i]?.SetActive(i == chosen);
        _pet = pets.Length > chosen ? pets[chosen] : null;
        // The pet does not blink any more: it is going to sleep, in the moon's bluish light.
        if (_pet?.GetComponent<EyeClose>() is { } eyes) eyes.Enabled = false;
        if (_pet != null) InMoonlight(_pet);
        foreach (var z in sleepy)
            if (z != null) z.Color = z.Color with { A = 0 };
        StartSequence(nameof(FallAsleep));
    }

    private IEnumerator<Wait> FallAsleep()
    {
        yield return 0.8f;
        // A big yawn: the mouth wide open, the eyes shut, a stretch.
        var mouth = _pet?.Find("body/mouth")?.GetComponent<Platform.Rendering.SpriteDisplay>();
        var kind = _pet?.Name ?? "cat";
        var smile = mouth?.Sprite;
        if (mouth != null) mouth.Sprite = $"pets/{kind}/mouth_open";
        _pet?.Find("body/eyes_closed")?.SetActive(true);
        var body = _pet?.Find("body");
        for (var t = 0f; t < 1.2f; t += Runtime.FrameDuration)
        {
            if (body != null) body.LocalScale = new Vector3(1 - 0.04f * MathF.Sin(t / 1.2f * MathF.PI), 1 + 0.07f * MathF.Sin(t / 1.2f * MathF.PI), 1);
            yield return Wait.Frame;
        }
        if (mouth != null && smile != null) mouth.Sprite = smile;
        _asleep = true;
        _asleepAt = Runtime.Clock.Time;
        Runtime.Log.Write("The pet is asleep.");
    }

    public void OnFrame()
    {
        if (!_asleep) return;
        var t = (float)(Runtime.Clock.Time - _asleepAt);
        // Slow breathing, and the letters rising one after another, fading as they go.
        var body = _pet?.Find("body");
        if (body != null) body.LocalScale = new Vector3(1, 1 + 0.025f * MathF.Sin(t * 1.6f), 1);
        for (var i = 0; i < sleepy.Length; i++)
        {
            var z = sleepy[i];
            if (z == null) continue;
            var phase = (t / 3f + i / (float)sleepy.Length) % 1f;
            var o = z.GameObject;
            o.LocalPosition = new Vector3(120 + phase * 140 + i * 10, 60 + phase * 260, 0);
            z.Color = z.Color with { A = MathF.Sin(phase * MathF.PI) * 0.8f };
        }
    }

    private static void InMoonlight(SceneObject o)
    {
        if (o.GetComponent<Platform.Rendering.SpriteDisplay>() is { } sprite) sprite.Color = new Rgba(0.72f, 0.76f, 0.95f, sprite.Color.A);
        for (var i = 0; i < o.ChildCount; i++) InMoonlight(o.GetChild(i));
    }

    /// <summary>The grown-ups' button: the gate first, then the game again.</summary>
    public void WakeUp() => GrownUps.Ask(Runtime, "play time", () =>
    {
        PlayTimer.GrantMore(Runtime);
        Runtime.Scenes.Load(wakeScene);
    });
}
