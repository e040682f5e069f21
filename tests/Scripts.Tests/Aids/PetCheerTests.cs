/*
 * Sets off the pet's cheer by playing the controller's completion sound, as a finished step would,
 * and never calls PetCheer to start it. The tests then read the pet's position, eye scale, lips,
 * voice event and cheek colour while time runs. The voice test needs no running game: it compares
 * the shipped sound data directly.
 */
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Rendering;

namespace CuddleClinic.Scripts.Tests.Aids;

/// <summary>The pet's cheer in the check-up as the game ships it, for each of the seven pets.</summary>
public class PetCheerTests
{
    /// <summary>
    /// Pairs each pet's index, which picks the pet at the start, with its kind, which names its
    /// "voice_" sound.
    /// </summary>
    public static TheoryData<int, string> Pets()
    {
        var data = new TheoryData<int, string>();
        for (var i = 0; i < PetsContentFolder.Kinds.Length; i++) data.Add(i, PetsContentFolder.Kinds[i]);
        return data;
    }

    private static GameRuntime Checkup(int pet)
    {
        var rt = ShippedGame.Start("level2", pet);
        rt.RunFor(1f);
        return rt;
    }

    [Theory]
    [MemberData(nameof(Pets))]
    public void A_finished_step_makes_the_pet_hop_squint_and_speak_in_its_own_voice_and_puts_it_back_exactly(int pet, string kind)
    {
        using var rt = Checkup(pet);
        var c = level1.Instance!;
        var animal = c.AnimalSelected!;
        var eye = animal.FindDescendant("eye_left")!;
        var lips = (c.lipsSad!.ActiveSelf, c.lipsHappy!.ActiveSelf);
        var place = animal.LocalPosition;
        var eyeScale = eye.LocalScale;

        c.completion!.Play();
        // Half of HopTime is around the top of the hop, where the pet must be above 80% of
        // HopHeight and the eye below 60% of its usual height.
        rt.RunFor(PetCheer.HopTime / 2);
        Assert.True(animal.LocalPosition.Y > place.Y + PetCheer.HopHeight * 0.8f, "the pet did not hop");
        Assert.True(eye.LocalScale.Y < eyeScale.Y * 0.6f, "the pet did not squint");
        Assert.Contains(rt.Trace.Events, e => e.Kind == "sound" && e.Name == "voice_" + kind);

        // One and a half hop times have now passed, so the cheer is over. The comparisons below
        // are exact, with no tolerance: a small leftover offset would fail here.
        rt.RunFor(PetCheer.HopTime);
        Assert.Equal(place, animal.LocalPosition);
        Assert.Equal(eyeScale, eye.LocalScale);
        Assert.Equal(lips, (c.lipsSad.ActiveSelf, c.lipsHappy.ActiveSelf));
    }

    [Fact]
    public void The_seven_voices_are_seven_different_sounds()
    {
        var voices = PetsContentFolder.Kinds.Select(k =>
        {
            Assert.True(Content.GameContent.Sounds.TryGetPcm("voice_" + k, out var pcm, out _), $"no voice for the {k}");
            // Arrays compare by reference, so Distinct would find them all different; as text,
            // equal samples give equal strings.
            return Convert.ToBase64String(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pcm.AsSpan()));
        }).ToList();
        Assert.Equal(voices.Count, voices.Distinct().Count());
    }

    [Fact]
    public void The_cheeks_glow_more_with_each_finished_step_up_to_their_fullest()
    {
        using var rt = Checkup(0);
        var c = level1.Instance!;
        var cheer = c.GameObject.GetComponent<PetCheer>()!;
        Assert.Equal(0f, cheer.Glow);
        var glows = new List<float>();
        // Two steps more than the glow needs to fill, so the last readings also show that it stays
        // at FullGlow.
        for (var step = 0; step < PetCheer.StepsToFullGlow + 2; step++)
        {
            c.completion!.Play();
            rt.RunFor(2f);
            glows.Add(cheer.Glow);
        }
        // Equal to its own sorted copy means the glow never drops; equal neighbours are allowed,
        // as happens at the cap.
        Assert.Equal(glows.Order(), glows);
        Assert.True(glows[0] > 0);
        Assert.Equal(PetCheer.FullGlow, glows[^1], 3);
        var cheeks = c.AnimalSelected!.FindDescendant("head")!.Children.Where(o => o.Name == "cheek").ToList();
        Assert.Equal(2, cheeks.Count);
        Assert.All(cheeks, k => Assert.Equal(PetCheer.FullGlow, k.GetComponent<SpriteDisplay>()!.Color.A, 3));
    }
}
