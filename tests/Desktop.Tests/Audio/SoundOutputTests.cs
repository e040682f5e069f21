using CuddleClinic.Desktop.Audio;
using CuddleClinic.Desktop.Tests.Window;

namespace CuddleClinic.Desktop.Tests.Audio;

/// <summary>
/// A sound the game plays really leaves the program: the sound library is told to write its mix to a
/// WAV file instead of a device, and the file holds the tone of the sound that played.
/// </summary>
[RunsLong]
public sealed class SoundOutputTests
{
    [SkippableFact]
    public void A_sound_played_on_start_comes_out_at_its_pitch()
    {
        Skip.IfNot(Probe.HasDisplay, Probe.NoDisplayReason);
        using var temp = new TempFolder();
        var wav = temp.File("mix.wav");
        var conf = temp.File("alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        var r = Probe.Run(["sound", "--frames", "45"], new Dictionary<string, string?> { ["ALSOFT_CONF"] = conf });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Errors}");
        Assert.True(File.Exists(wav), "no mix was written: " + r.Output);

        var (samples, rate) = WavReader.FirstChannel(File.ReadAllBytes(wav));
        var loud = samples.Where(s => Math.Abs(s) > 0.02f).Count();
        Assert.True(loud > rate / 20, $"only {loud} loud samples of {samples.Length}");
        var hz = WavReader.PitchOfLoudPart(samples, rate);
        var want = TestTonePcm.FrequencyOf("beep");
        Assert.InRange(hz, want * 0.95, want * 1.05);
        // With a device the game says nothing about sound, and no library talks on standard error.
        Assert.DoesNotContain("audio:", r.Output);
        Assert.Equal("", r.Errors.Trim());
    }

    [SkippableFact]
    public void The_effects_volume_scales_what_the_speaker_plays()
    {
        Skip.IfNot(Probe.HasDisplay, Probe.NoDisplayReason);
        float Peak(string volume)
        {
            using var temp = new TempFolder();
            var wav = temp.File("mix.wav");
            var conf = temp.File("alsoft.conf");
            File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
            var r = Probe.Run(["sound", "--frames", "45", "--effects-volume", volume], new Dictionary<string, string?> { ["ALSOFT_CONF"] = conf });
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Errors}");
            var (samples, _) = WavReader.FirstChannel(File.ReadAllBytes(wav));
            return samples.Max(Math.Abs);
        }
        var full = Peak("1");
        var quarter = Peak("0.25");
        Assert.True(full > 0.05f, $"full volume peaks at {full}");
        Assert.InRange(quarter / full, 0.2f, 0.3f);
        Assert.True(Peak("0") < 0.005f, "at volume 0 the speaker is silent");
    }

}

/// <summary>
/// Without a sound card or a device the game says so in one line and plays on. A class of its own, so
/// its windows run beside the ones that listen to the mix.
/// </summary>
[RunsLong]
public sealed class NoSoundOutputTests
{
    [SkippableFact]
    public void Without_a_sound_card_the_start_says_one_line_and_no_library_noise()
    {
        Skip.IfNot(Probe.HasDisplay, Probe.NoDisplayReason);
        using var temp = new TempFolder();
        // The real ALSA backend asked for a card no machine has: the library probes it, fails and,
        // left alone, prints its own lines about every step.
        var conf = temp.File("alsoft.conf");
        File.WriteAllText(conf, "[general]\ndrivers=alsa\n[alsa]\ndevice=hw:97,0\n");
        var r = Probe.Run(["sound", "--frames", "30"], new Dictionary<string, string?> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = null });
        Assert.Equal(0, r.ExitCode);
        Assert.Single(r.Output.Split('\n'), l => l.StartsWith("audio: ", StringComparison.Ordinal));
        Assert.Equal("", r.Errors.Trim());
    }

    [SkippableFact]
    public void Without_a_sound_device_the_game_says_so_once_and_goes_on()
    {
        Skip.IfNot(Probe.HasDisplay, Probe.NoDisplayReason);
        // A driver list that names no real backend leaves the sound library without a device.
        var r = Probe.Run(["sound", "--frames", "30"], new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "none-here", ["ALSOFT_CONF"] = null });
        Assert.Equal(0, r.ExitCode);
        Assert.Single(r.Output.Split('\n'), l => l.StartsWith("audio: no sound device", StringComparison.Ordinal));
    }
}
