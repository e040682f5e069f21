/*
 * Checks the pets' animation clips as data, without a scene or a running game. Clip loads one by
 * name from the game's animations folder, and At samples a single track of it at a given time. The
 * tests look at the start, the end and the size of the movement, because clips are played one
 * after another on the same pet and each has to hand it over at rest.
 */
using CuddleClinic.Platform.Animation;

namespace CuddleClinic.Scripts.Tests;

public class PetsClipTests
{
    private static AnimationClip Clip(string name)
    {
        // Find reports why a clip could not be loaded, and that text becomes the failure message.
        var clip = PetsContentFolder.Clips().Find(name, out var problem);
        Assert.True(clip != null, problem);
        return clip;
    }

    private static float At(AnimationClip clip, string path, AnimatedProperty property, float time, float fallback)
    {
        // The fallback decides whether a track is required. NaN equals no expected number, so a
        // missing track fails; a rest value such as 0 or 1 lets a clip omit a property it does not
        // move. Two tracks for the same path and property make SingleOrDefault throw.
        var track = clip.Tracks.SingleOrDefault(t => t.Path == path && t.Property == property);
        return track == null ? fallback : track.Sample(time);
    }

    [Theory]
    [InlineData("petWalk1")]
    [InlineData("petWalk2")]
    [InlineData("petWalk3")]
    [InlineData("petWalk4")]
    [InlineData("petWalk5")]
    [InlineData("petWalk6")]
    [InlineData("petWalk7")]
    public void A_walk_brings_the_body_and_its_shadow_from_six_to_the_left_and_leaves_the_pet_standing(string name)
    {
        var clip = Clip(name);
        Assert.False(clip.Loop);
        Assert.InRange(clip.Length, 2f, 3f);
        Assert.All(clip.Tracks, t => Assert.True(t.Path is "body" or "shadow", $"{name} drives \"{t.Path}\"; the pet's root stays where the scene puts it"));
        foreach (var path in new[] { "body", "shadow" })
        {
            Assert.Equal(-6f, At(clip, path, AnimatedProperty.PositionX, 0, float.NaN), 3);
            Assert.Equal(0f, At(clip, path, AnimatedProperty.PositionX, clip.Length, float.NaN), 3);
        }
        // It bobs and tilts on the way, and ends upright on the ground at its own size.
        Assert.Contains(clip.Tracks, t => t.Path == "body" && t.Property == AnimatedProperty.PositionY && t.Keys.Any(k => k.Value > 0.05f));
        // The sign is ignored, so a tilt of 3 degrees to either side counts.
        Assert.Contains(clip.Tracks, t => t.Path == "body" && t.Property == AnimatedProperty.RotationZ && t.Keys.Any(k => Math.Abs(k.Value) >= 3f));
        Assert.Equal(0f, At(clip, "body", AnimatedProperty.PositionY, clip.Length, 0), 3);
        Assert.Equal(0f, At(clip, "body", AnimatedProperty.RotationZ, clip.Length, 0), 3);
        Assert.Equal(1f, At(clip, "body", AnimatedProperty.ScaleY, clip.Length, float.NaN), 3);
    }

    [Fact]
    public void The_walks_differ_from_pet_to_pet()
    {
        // Turns each clip into one text of its paths, properties and keys; two walks with the same
        // text would bring the distinct count below 7.
        var shapes = Enumerable.Range(1, 7)
            .Select(i => string.Join(";", Clip("petWalk" + i).Tracks.Select(t => t.Path + t.Property + string.Join(",", t.Keys))))
            .ToList();
        Assert.Equal(7, shapes.Distinct().Count());
    }

    [Fact]
    public void The_idle_breathes_the_body_from_1_to_1_03_and_back_every_2_seconds()
    {
        var clip = Clip("petIdle");
        Assert.True(clip.Loop);
        Assert.Equal(2f, clip.Length, 3);
        Assert.Equal(1f, At(clip, "body", AnimatedProperty.ScaleY, 0, float.NaN), 3);
        Assert.Equal(1.03f, At(clip, "body", AnimatedProperty.ScaleY, 1, float.NaN), 3);
        // The value at 2 seconds equals the value at 0, so the loop starts over without a jump.
        Assert.Equal(1f, At(clip, "body", AnimatedProperty.ScaleY, 2, float.NaN), 3);
    }

    [Fact]
    public void The_happy_jump_ends_where_it_started_so_the_next_clip_finds_the_pet_at_rest()
    {
        var clip = Clip("petAni");
        Assert.False(clip.Loop);
        Assert.Contains(clip.Tracks, t => t.Path == "body" && t.Property == AnimatedProperty.PositionY && t.Keys.Any(k => k.Value >= 0.3f));
        // A jump without one of these tracks passes as well, since a property that is not driven
        // stays at rest.
        Assert.Equal(0f, At(clip, "body", AnimatedProperty.PositionY, clip.Length, 0), 3);
        Assert.Equal(0f, At(clip, "body", AnimatedProperty.RotationZ, clip.Length, 0), 3);
        Assert.Equal(1f, At(clip, "body", AnimatedProperty.ScaleX, clip.Length, 1), 3);
        Assert.Equal(1f, At(clip, "body", AnimatedProperty.ScaleY, clip.Length, 1), 3);
    }
}
