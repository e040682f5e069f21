using CuddleClinic.Desktop.Audio;
using CuddleClinic.Desktop.Tests.Audio;
using CuddleClinic.Desktop.Tests.Window;
using CuddleClinic.Runner.Tests;

namespace CuddleClinic.Steady.Bench;

/// <summary>Sounds made on their workers: the window's frames allocate nothing while they arrive, and they play.</summary>
public sealed class SoundFrameTests
{
    [SkippableFact]
    public void Sounds_made_ahead_cost_the_frames_nothing_and_still_play()
    {
        Skip.IfNot(Probe.HasDisplay, Probe.NoDisplayReason);
        using var temp = new TempFolder();
        var wav = temp.File("mix.wav");
        var conf = temp.File("alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        // Forty sounds to make ahead besides the one playing: each is handed to the device and given its
        // first voice on the worker that synthesised it, not a frame at a time on the window's thread.
        // Frames are listed from the 15th on, after the start's settling frames even on a busy machine.
        var r = Probe.Run(["sound", "--frames", "60", "--tones", "40", "--frame-bytes", "15"], new Dictionary<string, string?> { ["ALSOFT_CONF"] = conf });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Errors}");
        Assert.DoesNotContain("allocated: ", r.Output);
        var (samples, rate) = WavReader.FirstChannel(File.ReadAllBytes(wav));
        Assert.InRange(WavReader.PitchOfLoudPart(samples, rate), TestTonePcm.FrequencyOf("beep") * 0.95, TestTonePcm.FrequencyOf("beep") * 1.05);
    }
}
