/*
 * Follows a chosen pet from the selection buttons, through the stored "characterSelected" setting,
 * to the door scene where it walks in. Some tests click through both scenes, while others write
 * the setting with beforeLoad and start at the door. Time is counted in frames of 1/60 s, so 60
 * frames cover the one-second wait after a choice. Most tests register "level1" so that the door
 * scene has somewhere to go.
 */
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Tweens;

namespace CuddleClinic.Scripts.Tests.Menus;

public class PetSelectionTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// Meaningful only while the door scene is active: the pet selection has an object of the same
    /// name, but its builder assigns no pets.
    /// </summary>
    private static Animator?[] DoorPets(MenuWorld w) => w.Get("selection2").GetComponent<selection2>()!.pets;

    [Fact]
    public void Pet_2_is_stored_and_walks_in_with_petWalk_3_while_element_6_plays_petWalk_7()
    {
        using var w = MenuWorld.Start("Selection2", withLevel1: true);
        w.Click("2");
        Assert.Equal(2, w.Rt.Settings.GetInt("characterSelected"));
        Assert.True(w.Rt.Tweens.Has(w.Get("2"), TweenKind.ShakeScale));

        // Exactly the one-second wait; the 40 frames after it give the door scene time to start
        // its pets.
        w.Frames(60);
        Assert.Equal("doorScene", w.Scene);
        w.Frames(40);

        var pets = DoorPets(w);
        Assert.Equal("petWalk 3", pets[2]!.CurrentState);
        // Pet 6 is put into its walk although it stays inactive, as the next line shows: only pet
        // 2 is visible.
        Assert.Equal("petWalk 7", pets[6]!.CurrentState);
        Assert.Equal([false, false, true, false, false, false, false], pets.Select(p => p!.GameObject.ActiveSelf));
    }

    [Fact]
    public void Pet_6_walks_in_itself_with_petWalk_7()
    {
        using var w = MenuWorld.Start("doorScene", withLevel1: true, beforeLoad: rt => rt.Settings.SetInt("characterSelected", 6));
        w.Frames(30);
        var pets = DoorPets(w);
        Assert.Equal("petWalk 7", pets[6]!.CurrentState);
        Assert.True(pets[6]!.GameObject.ActiveSelf);
        Assert.Equal(1, pets.Count(p => p!.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_pet_stored_last_within_the_second_is_the_one_that_walks_in()
    {
        using var w = MenuWorld.Start("Selection2", withLevel1: true);
        w.Click("1");
        w.Frames(30);
        w.Click("4");
        // The 60 frames are counted from the first press, so the second press replaces the stored
        // number but does not restart the wait. Pet 4 therefore walks in, with "petWalk 5".
        w.Frames(30);
        Assert.Equal("doorScene", w.Scene);
        w.Frames(40);
        Assert.Equal("petWalk 5", DoorPets(w)[4]!.CurrentState);
    }

    [Fact]
    public void The_door_opens_at_3_s_and_the_dental_scene_loads_at_5_5_s()
    {
        using var w = MenuWorld.Start("doorScene", withLevel1: true);
        var start = w.Rt.Clock.Time; // the controller's scene start ran in this first frame
        var door = w.Get("openDoor");

        // Stopping one frame short and then stepping once pins the moment to a single frame; the
        // scene change below is checked the same way.
        w.RunUntil(start + 3 - Frame);
        Assert.False(door.ActiveSelf);
        w.Frames(1);
        Assert.True(door.ActiveSelf);

        w.RunUntil(start + 5.5 - Frame);
        Assert.Equal("doorScene", w.Scene);
        w.Frames(1);
        Assert.Equal("level1", w.Scene);
    }

    [Fact]
    public void A_missing_dental_scene_is_logged_and_the_door_scene_stays()
    {
        using var w = MenuWorld.Start("doorScene", withLevel1: false);
        // Well past the 5.5 s at which the scene is requested, so the failed request has had time
        // to do harm if it could.
        w.RunUntil(8);

        Assert.Equal("doorScene", w.Scene);
        Assert.Contains(w.Logs(), l => l.Contains("\"level1\"", StringComparison.Ordinal));
        Assert.Equal(0, w.Rt.ErrorCount);
        Assert.NotNull(w.Rt.Find("selection2"));
    }

    /// <summary>
    /// With seven pets the valid numbers are 0 to 6: 7 is the first past the end, -1 the first
    /// below, and 99 lies far outside. In these cases pet 0 walks in and the scene still goes on to
    /// "level1".
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    [InlineData(7)]
    public void A_pet_number_outside_the_list_walks_in_the_first_pet(int stored)
    {
        using var w = MenuWorld.Start("doorScene", withLevel1: true, beforeLoad: rt => rt.Settings.SetInt("characterSelected", stored));
        w.Frames(30);
        var pets = DoorPets(w);
        Assert.Equal("petWalk 1", pets[0]!.CurrentState);
        Assert.True(pets[0]!.GameObject.ActiveSelf);
        w.RunUntil(6);
        Assert.Equal("level1", w.Scene);
        Assert.Equal(0, w.Rt.ErrorCount);
    }

    [Fact]
    public void The_pet_selection_waits_for_a_pet_and_its_return_button_goes_home_at_once()
    {
        using var w = MenuWorld.Start("Selection2");
        w.RunUntil(5);
        Assert.Equal("Selection2", w.Scene);
        w.Click("backBtn");
        // One frame is enough, so going back does not share the one-second wait of a pet choice.
        w.Frames(1);
        Assert.Equal("MainScene", w.Scene);
    }

    [Fact]
    public void The_burst_goes_to_the_pressed_canvas_button_in_world_units()
    {
        using var w = MenuWorld.Start("Selection2");
        w.Click("6"); // canvas (600, 0): 600 / 108 world units right of the centre
        var burst = w.Get("clickParticle");
        Assert.Equal(600f / 108f, burst.Position.X, 3);
        Assert.Equal(0f, burst.Position.Y, 3);
        Assert.True(burst.GetComponent<Platform.Particles.ParticleEmitter>()!.IsPlaying);
    }
}
