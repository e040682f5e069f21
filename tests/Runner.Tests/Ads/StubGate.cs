/*
 * Ask logs the guard string, then either runs the callback on the spot or holds it until the test
 * calls Pass.
 */
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Runner.Tests.Ads;

/// <summary>A grown-up's gate that records what it was asked and passes at once, or stays up until told.</summary>
internal sealed class StubGate : IGrownUpGate
{
    private Action? _pending;
    private string _guards = "";

    public bool PassAtOnce { get; set; } = true;
    public List<string> Asked { get; } = new();
    public bool IsOpen { get; private set; }
    public string Guarding => IsOpen ? _guards : "";
    public SceneObject? Layer => null;
    public IReadOnlyList<SceneObject> RightPresses => Array.Empty<SceneObject>();
    public SceneObject? WrongPress => null;

    public void Ask(string guards, Action passed)
    {
        Asked.Add(guards);
        if (PassAtOnce) { passed(); return; }
        IsOpen = true;
        _guards = guards;
        _pending = passed;
    }

    public void Pass()
    {
        // The callback is taken out and the gate closed before it runs, so it sees IsOpen false
        // and a second Pass runs nothing.
        var passed = _pending;
        IsOpen = false;
        _pending = null;
        passed?.Invoke();
    }
}
