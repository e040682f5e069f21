using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.UI;

/// <summary>
/// A check that a grown-up passes in a few seconds and a pre-reader cannot, asked before anything
/// that leaves the game, counts as an ad click or decides for the family. The game's gate registers
/// itself on <see cref="UiLayer.Gate"/>; the host asks it before an ad's click-through and draws its
/// layer above the ad overlay while it is open.
/// </summary>
public interface IGrownUpGate
{
    /// <summary>True while the question is on screen.</summary>
    bool IsOpen { get; }

    /// <summary>What the open gate guards (its trace name), or empty when it is shut.</summary>
    string Guarding { get; }

    /// <summary>
    /// Puts the question up. <paramref name="passed"/> runs once, on the main thread, if the right
    /// answer is given; a wrong answer, a tap outside, the back key or the time running out shut the
    /// gate and nothing runs. Asking while the gate is open, or straight after a refusal, is refused.
    /// </summary>
    void Ask(string guards, Action passed);

    /// <summary>The object whose canvas controls make up the gate on screen.</summary>
    SceneObject? Layer { get; }

    /// <summary>
    /// The buttons a grown-up presses, in order, to answer the open gate rightly (empty when shut);
    /// for scripts and tests, so that they never read the question.
    /// </summary>
    IReadOnlyList<SceneObject> RightPresses { get; }

    /// <summary>A button that answers the open gate wrongly (null when shut).</summary>
    SceneObject? WrongPress { get; }
}
