/*
 * Names five wave shapes, numbered from 0 in declaration order.
 */
namespace CuddleClinic.Platform.Audio.Synthesis;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}
