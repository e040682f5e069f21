using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Sequences;

namespace CuddleClinic.Scripts;

/// <summary>Lets a pet blink: eyes open for 1.5 to 2 s, closed for 0.2 to 0.3 s, each time drawn anew.</summary>
public sealed class EyeClose : Component
{
    /// <summary>The closed-eyes picture, hidden between blinks.</summary>
    public SceneObject? closeEye;

    // Each blink is a sequence of its own, started by the one before as it ends. Two blinks take
    // turns, so the one that starts is never the one still running its last step, and a pet that
    // blinks all day allocates nothing.
    // Made with the pet (the scene's load), not when its eyes first show in the middle of play.
    private readonly Blink _one, _other;

    public EyeClose()
    {
        _one = new Blink(this);
        _other = new Blink(this);
    }

    protected override void OnFirstRun() => StartBlink(_one);

    private void StartBlink(Blink blink) => Runtime.Sequences.Start(blink.Rewound(), GameObject, "CloseEye");

    private sealed class Blink(EyeClose eyes) : ReusableSequence
    {
        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    Current = eyes.Runtime.Random.Range(1.5f, 2f);
                    Step = 1;
                    return true;
                case 1:
                    eyes.closeEye.Show();
                    Current = eyes.Runtime.Random.Range(0.2f, 0.3f);
                    Step = 2;
                    return true;
                case 2:
                    eyes.closeEye.Hide();
                    Step = 3;
                    eyes.StartBlink(ReferenceEquals(this, eyes._one) ? eyes._other : eyes._one);
                    return false;
                default:
                    return false;
            }
        }
    }
}
