/*
 * Checks how a scene's controller picks the stored pet and the objects that belong to it when the
 * scene starts. ThreePets fills the controller's lists with named objects, Fixture.Start loads a
 * scene with that setup, and the tests compare the names in the controller's fields with the names
 * expected for the pet. The setting "characterSelected" has to be written in beforeLoad, since the
 * pick is made during the start. The last test checks which opening sequence each scene launches.
 */
using CuddleClinic.Platform.Particles;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts.Tests;

public class PetPickTests
{
    /// <summary>
    /// Valid pet numbers are therefore 0 to 2, which makes 3 the first one out of range.
    /// </summary>
    private const int Pets = 3;

    /// <summary>Three pets, and for each its item parent, open mouth and X-ray with six children apiece.</summary>
    private static void ThreePets(Fixture f, int childCount = 6, int listLength = Pets)
    {
        var c = f.Ctrl;
        c.Animals = new SceneObject?[Pets];
        // The per-pet lists have their own length, so a test can make them shorter than the list
        // of pets.
        c.itemParentArray = new SceneObject?[listLength];
        c.openMouthArray = new SceneObject?[listLength];
        c.xRayZ = new SceneObject?[listLength];
        for (var i = 0; i < Pets; i++) c.Animals[i] = f.Add(Fixture.Obj("pet" + i));
        for (var i = 0; i < listLength; i++)
        {
            c.itemParentArray[i] = f.Add(WithChildren("items" + i, childCount));
            c.openMouthArray[i] = f.Add(WithChildren("mouth" + i, childCount));
            // The X-ray object gets no children, because it is picked whole and checked by its own
            // name.
            c.xRayZ[i] = f.Add(Fixture.Obj("xray" + i));
        }
        // Three recognisable old entries show which places of the array the pick overwrites and
        // which it leaves.
        c.dirtArray = [f.Add(Fixture.Obj("oldDirt0")), f.Add(Fixture.Obj("oldDirt1")), f.Add(Fixture.Obj("oldDirt2"))];
    }

    private static SceneObject WithChildren(string name, int count)
    {
        var parent = Fixture.Obj(name);
        for (var j = 0; j < count; j++)
        {
            var child = Fixture.Obj($"{name}.c{j}", parent: parent);
            // Child 2 is the one that level2 reads as a particle emitter, so it needs the
            // component; the others are picked as plain objects.
            if (j == 2) child.AddComponent(new ParticleEmitter());
        }
        return parent;
    }

    /// <summary>
    /// Passes null through, so a field that was not filled fails as a plain mismatch instead of
    /// throwing.
    /// </summary>
    private static string? N(SceneObject? o) => o?.Name;

    /// <summary>
    /// A stored number outside 0 to 2 falls back to pet 0: 99, 3 and -1 all give 0, while 1 and 2
    /// are taken as they are. The level2 rows go through the range; the other scenes show that the
    /// same choice is made there.
    /// </summary>
    [Theory]
    [InlineData("level2", 1, 1)]
    [InlineData("level2", 0, 0)]
    [InlineData("level2", 99, 0)]
    [InlineData("level2", 3, 0)]
    [InlineData("level2", -1, 0)]
    [InlineData("level1", 2, 2)]
    [InlineData("level1", 99, 0)]
    [InlineData("level3", 1, 1)]
    [InlineData("level4", 1, 1)]
    [InlineData("fixture", 1, 1)]
    public void The_chosen_pet_is_shown_alone_and_its_own_objects_are_picked(string scene, int stored, int pet)
    {
        using var f = Fixture.Start(scene, fx => ThreePets(fx), beforeLoad: rt =>
        {
            // For the row with 0 nothing is written, so that row covers a setting that is missing.
            if (stored != 0) rt.Settings.SetInt("characterSelected", stored);
        });
        var c = f.Ctrl;

        Assert.Equal(pet, c.currentAnimal);
        Assert.Same(c.Animals![pet], c.AnimalSelected);
        // Pets that were not chosen have to be switched off, not merely left unselected.
        for (var i = 0; i < Pets; i++) Assert.Equal(i == pet, c.Animals[i]!.ActiveSelf);
        Assert.Equal(0, f.Rt.ErrorCount);

        var items = "items" + pet;
        var mouth = "mouth" + pet;
        switch (scene)
        {
            case "level1":
                Assert.Equal(mouth, N(c.openMouth));
                // The first two children of the open mouth replace entries 0 and 1; entry 2 keeps
                // the object it had before.
                Assert.Equal([mouth + ".c0", mouth + ".c1", "oldDirt2"], c.dirtArray!.Select(N));
                Assert.Equal(mouth + ".c2", N(c.nails));
                Assert.Equal(mouth + ".c3", N(c.dustTongue));
                Assert.Equal(mouth + ".c4", N(c.waterM));
                Assert.Equal(mouth + ".c5", N(c.yellow));
                Assert.Null(c.itemParent);
                break;
            case "level2":
                Assert.Equal(items, N(c.itemParent));
                Assert.Equal(items + ".c0", N(c.lipsHappy));
                Assert.Equal(items + ".c1", N(c.lipsSad));
                // This field holds the emitter component of child 2, not the object, so it is
                // compared by reference.
                Assert.Same(c.itemParent!.GetChild(2).GetComponent<ParticleEmitter>(), c.noseParticle);
                Assert.Equal(items + ".c3", N(c.wound));
                Assert.Equal(items + ".c4", N(c.stripP));
                Assert.Equal(items + ".c5", N(c.tongue));
                Assert.Equal("xray" + pet, N(c.zoomInXray));
                Assert.Null(c.openMouth);
                break;
            case "level3":
                Assert.Equal(items, N(c.itemParent));
                Assert.Equal(items + ".c0", N(c.foam));
                Assert.Equal(items + ".c1", N(c.maskFoam));
                Assert.Equal(items + ".c2", N(c.waterDrops));
                Assert.Equal(items + ".c3", N(c.hairComb));
                Assert.Null(c.tongue);
                break;
            case "level4":
                Assert.Equal(items, N(c.itemParent));
                Assert.Equal(items + ".c5", N(c.tongue));
                Assert.Null(c.lipsHappy);
                break;
            default:
                // A scene that is none of the four levels still picks the pet, but leaves the item
                // fields and the dirt array untouched.
                Assert.Null(c.itemParent);
                Assert.Null(c.openMouth);
                Assert.Equal("oldDirt0", N(c.dirtArray![0]));
                break;
        }
    }

    [Fact]
    public void A_per_pet_list_too_short_for_the_pet_gives_its_first_entry_and_missing_children_are_left_alone()
    {
        // Pet 2 with lists of length 1 makes index 2 too large for them, and two children per
        // parent leave indexes 2 to 5 empty.
        using var f = Fixture.Start("level2", fx => ThreePets(fx, childCount: 2, listLength: 1),
            beforeLoad: rt => rt.Settings.SetInt("characterSelected", 2));
        var c = f.Ctrl;

        Assert.Equal(2, c.currentAnimal);
        Assert.True(c.Animals![2]!.ActiveSelf);
        // The fallback is per list: the pet itself stays number 2 while its items come from entry
        // 0.
        Assert.Equal("items0", N(c.itemParent));
        Assert.Equal("items0.c0", N(c.lipsHappy));
        Assert.Equal("items0.c1", N(c.lipsSad));
        Assert.Null(c.noseParticle);
        Assert.Null(c.wound);
        Assert.Null(c.tongue);
        Assert.Equal("xray0", N(c.zoomInXray));
        Assert.Equal(0, f.Rt.ErrorCount);
    }

    [Theory]
    [InlineData("level1")]
    [InlineData("level2")]
    [InlineData("level3")]
    [InlineData("level4")]
    public void A_scene_without_pets_or_per_pet_lists_still_starts(string scene)
    {
        // The dirt array has one place, fewer than the two that level1 fills when it has an open
        // mouth, and there are no pets at all for the stored 4 to select.
        using var f = Fixture.Start(scene, fx => fx.Ctrl.dirtArray = new SceneObject?[1],
            beforeLoad: rt => rt.Settings.SetInt("characterSelected", 4));
        Assert.Null(f.Ctrl.AnimalSelected);
        Assert.Equal(0, f.Ctrl.currentAnimal);
        Assert.Equal(0, f.Rt.ErrorCount);
        // The start has to get as far as launching this sequence, and launch it once.
        Assert.Equal(1, f.SequencesStarted("adLoad"));
    }

    [Theory]
    [InlineData("level1", "toolCome2")]
    [InlineData("level2", "toolCome1")]
    [InlineData("level3", "toolCome4")]
    [InlineData("level4", "toolCome3")]
    [InlineData("fixture", null)]
    public void Each_activity_scene_starts_its_own_chain(string scene, string? first)
    {
        using var f = Fixture.Start(scene);
        // Keeps the chains that were started exactly once, so a second chain, or the right one
        // started twice, makes the comparison fail.
        var started = new[] { "toolCome1", "toolCome2", "toolCome3", "toolCome4" }.Where(n => f.SequencesStarted(n) == 1);
        Assert.Equal(first == null ? [] : [first], started);
    }
}
