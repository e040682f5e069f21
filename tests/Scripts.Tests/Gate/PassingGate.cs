using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts.Tests.Gate;

/// <summary>A gate a grown-up has just passed: it records what it guarded and lets it run at once.</summary>
internal sealed class PassingGate : IGrownUpGate
{
    public List<string> Asked { get; } = new();
    public bool IsOpen => false;
    public string Guarding => "";
    public SceneObject? Layer => null;
    public IReadOnlyList<SceneObject> RightPresses => Array.Empty<SceneObject>();
    public SceneObject? WrongPress => null;

    public void Ask(string guards, Action passed)
    {
        Asked.Add(guards);
        passed();
    }
}
