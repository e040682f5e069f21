using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Sequences;

namespace CuddleClinic.Scripts;

/// <summary>Lets a pet blink: eyes open for 1.5 to 2 s, closed for 0.2 to 0.3 s, each time drawn anew.</summary>
public sealed class EyeClose : Component
{
    /// <summary>The closed-eyes picture, hidden between blinks.</summary>
    public SceneObject? closeEye;

    // One sequence blinks all day, made with the pet (the scene's load), not when its eyes first show
    // in the middle of play.
    private readonly IEnumerator<Wait> _blinks;

    public EyeClose() => _blinks = CloseEye();

    protected override void OnFirstRun() => Runtime.Sequences.Start(_blinks, GameObject, "CloseEye");

    private IEnumerator<Wait> CloseEye()
    {
        while (true)
        {
            yield return Runtime.Random.Range(1.5f, 2f);
            closeEye.Show();
            yield return Runtime.Random.Range(0.2f, 0.3f);
            closeEye.Hide();
        }
    }
}
