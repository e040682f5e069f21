using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Sequences;

namespace CuddleClinic.Scripts;

/// <summary>Lets a pet blink: eyes open for 1.5 to 2 s, closed for 0.2 to 0.3 s, each time drawn anew.</summary>
public sealed class EyeClose : Component
{
    /// <summary>The closed-eyes picture, hidden between blinks.</summary>
    public SceneObject? closeEye;

    protected override void OnFirstRun() => Runtime.Sequences.Start(CloseEye(), GameObject);

    private IEnumerator<Wait> CloseEye()
    {
        yield return Runtime.Random.Range(1.5f, 2f);
        closeEye.Show();
        yield return Runtime.Random.Range(0.2f, 0.3f);
        closeEye.Hide();
        Runtime.Sequences.Start(CloseEye(), GameObject);
    }
}
