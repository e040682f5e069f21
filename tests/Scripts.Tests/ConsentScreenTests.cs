using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts.Tests;

/// <summary>
/// The consent scene's buttons, once the grown-up's gate is passed, lead back where the player came
/// from, or to the main menu; with no gate they do nothing.
/// </summary>
public sealed class ConsentScreenTests : IDisposable
{
    private readonly GameRuntime _rt = new(new RuntimeOptions { Seed = 1, LogOutput = TextWriter.Null });
    private readonly Gate.PassingGate _gate = new();

    public ConsentScreenTests()
    {
        _rt.Ui.Gate = _gate;
        _rt.Scenes.Register("MainScene", _ => { });
        _rt.Scenes.Register("Selection1", _ => { });
        _rt.Scenes.Register("ConsentForm", s =>
        {
            var o = new SceneObject("Consent");
            o.AddComponent<ConsentScreen>();
            s.Add(o);
        });
    }

    public void Dispose() => _rt.Dispose();

    private ConsentScreen Screen => _rt.Find("Consent")!.GetComponent<ConsentScreen>()!;

    [Theory]
    [InlineData("Selection1", true, "Selection1")]
    [InlineData("Selection1", false, "Selection1")]
    [InlineData(null, true, "MainScene")]       // the game started on the consent form
    [InlineData("ConsentForm", false, "MainScene")] // loaded again from itself: nowhere else to go back to
    public void Either_button_goes_back_to_the_scene_before_or_else_to_the_main_menu(string? before, bool agree, string expected)
    {
        if (before != null) _rt.Scenes.LoadNow(before);
        _rt.Scenes.LoadNow("ConsentForm");
        _rt.Step();
        if (agree) Screen.Agree(); else Screen.NotNow();
        _rt.Step();
        Assert.Equal(expected, _rt.Scenes.ActiveName);
        Assert.Equal([agree ? "consent-agree" : "consent-not-now"], _gate.Asked);
    }

    [Fact]
    public void Without_a_gate_neither_button_decides_anything()
    {
        _rt.Ui.Gate = null;
        _rt.Scenes.LoadNow("Selection1");
        _rt.Scenes.LoadNow("ConsentForm");
        _rt.Step();
        Screen.Agree();
        Screen.NotNow();
        _rt.Step();
        Assert.Equal("ConsentForm", _rt.Scenes.ActiveName);
    }
}
