/*
 * Checks that the pet prefabs and their check-up items agree with the artist's rig table and with
 * what the scripts expect to find in them. SevenPets and SevenItemParents write a scene with one
 * instance per kind through PetsContentFolder and build it without running a game, so the tests
 * see the state before the first frame. Expected places and orders come from the rig table by kind
 * and part. The last test builds the shipped gallery scene instead.
 */
using System.Numerics;
using System.Text.Json;
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Particles;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts.Tests;

public sealed class PetsRigTests : IDisposable
{
    private readonly PetsContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Makes a JSON list with one entry per kind, in the order of Kinds, which is the order the
    /// tests then expect of the roots.
    /// </summary>
    private static string AllPets(Func<string, string> instance) =>
        "[" + string.Join(", ", PetsContentFolder.Kinds.Select(instance)) + "]";

    private Scene SevenPets() =>
        _folder.Build(AllPets(k => $"{{ \"prefab\": \"pet_{k}\" }}"));

    /// <summary>
    /// The name is overridden with the kind, so that a test can read from the root's name which
    /// rows of the rig table apply.
    /// </summary>
    private Scene SevenItemParents() =>
        _folder.Build(AllPets(k => $"{{ \"prefab\": \"pet_items_checkup_{k}\", \"name\": \"{k}\" }}"));

    // Object path in the pet → (art file of pets/<kind>, the rig table's part for its place and order).
    public static TheoryData<string, string, string> Parts => new()
    {
        { "shadow", "shadow", "shadow" },
        { "body/torso", "body", "body" },
        { "body/head", "head", "head" },
        { "body/tail", "tail", "tail" },
        { "body/ear_left", "ear_left", "ear_left" },
        { "body/ear_right", "ear_right", "ear_right" },
        { "body/nose", "nose", "nose" },
        { "body/mouth", "lips_happy", "lips_happy" },
        { "body/eye_left", "eye_left", "eye_left" },
        { "body/eye_right", "eye_right", "eye_right" },
        { "body/eyes_closed", "eyes_closed", "eyes_closed" },
    };

    /// <summary>
    /// Each row runs over all seven kinds, so a failure message has to name the kind as well as the
    /// path.
    /// </summary>
    [Theory]
    [MemberData(nameof(Parts))]
    public void Every_pet_has_the_part_from_its_own_art_at_the_rig_tables_place_and_order(string path, string art, string rigPart)
    {
        var scene = SevenPets();
        // Guards the loop below, which looks the pets up by these names.
        Assert.Equal(PetsContentFolder.Kinds, scene.Roots.Select(r => r.Name));
        foreach (var kind in PetsContentFolder.Kinds)
        {
            var pet = scene.Roots.Single(r => r.Name == kind);
            var part = pet.Find(path);
            Assert.True(part != null, $"{kind} has no \"{path}\"");
            var sprite = part.GetComponent<SpriteDisplay>();
            Assert.NotNull(sprite);
            Assert.Equal($"pets/{kind}/{art}", sprite.Sprite);

            var rig = PetsContentFolder.Rig(kind, rigPart);
            var expected = new Vector3(rig.GetProperty("x").GetSingle(), rig.GetProperty("y").GetSingle(), 0);
            // Uses the position in the scene, not the local one. The pets are placed without a
            // position, so a part's distance from its pet's origin can be compared with the table
            // however deeply the part is nested.
            Assert.True(Vector3.Distance(expected, part.Position) < 1e-4f, $"{kind}/{path} at {part.Position}, the rig table says {expected}");
            Assert.Equal(PetsContentFolder.BaseOrder + rig.GetProperty("order").GetInt32(), sprite.SortingOrder);
            // Size and tilt must be neutral at rest, so that the picture appears just as it was
            // drawn and clips start from a known pose.
            Assert.Equal(Vector3.One, part.LocalScale);
            Assert.Equal(0f, part.LocalEulerAngles.Z);
        }
    }

    [Fact]
    public void The_body_rests_at_the_pets_origin_and_the_pupils_at_the_middle_of_their_eyes()
    {
        foreach (var pet in SevenPets().Roots)
        {
            Assert.Equal(Vector3.Zero, pet.Find("body")!.LocalPosition);
            foreach (var side in new[] { "left", "right" })
            {
                var pupil = pet.Find($"body/eye_{side}/pupil_{side}");
                Assert.True(pupil != null, $"{pet.Name} has no pupil_{side}");
                Assert.Equal(Vector3.Zero, pupil.LocalPosition);
                Assert.Equal($"pets/{pet.Name}/pupil", pupil.GetComponent<SpriteDisplay>()!.Sprite);
                // The pupil's order is not looked up in the table but fixed at 5 above the base,
                // so 12 + 5 = 17 on every pet.
                Assert.Equal(PetsContentFolder.BaseOrder + 5, pupil.GetComponent<SpriteDisplay>()!.SortingOrder);
                Assert.NotNull(pupil.GetComponent<EyeMovement>());
            }
        }
    }

    [Fact]
    public void Each_pet_blinks_with_its_own_closed_eyes_hidden_at_the_start()
    {
        var pets = SevenPets().Roots;
        foreach (var pet in pets)
        {
            var closed = pet.Find("body/eyes_closed")!;
            Assert.False(closed.ActiveSelf);
            // The blink script must point at the object inside its own pet; with several pets in a
            // scene, a shared reference would close the wrong eyes.
            Assert.Same(closed, pet.GetComponent<EyeClose>()!.closeEye);
        }
        // As many different closed-eye objects as pets means that no two pets share one.
        Assert.Equal(pets.Count, pets.Select(p => p.GetComponent<EyeClose>()!.closeEye).Distinct().Count());
    }

    [Fact]
    public void The_pets_animator_names_the_walks_the_happy_jump_and_breathes_by_default()
    {
        // Both sides are sorted the same way, so the set of names matters and not their order.
        // State names have a space before the number, as in "petWalk 1", unlike the clip names.
        var expected = Enumerable.Range(1, 7).Select(i => "petWalk " + i).Append("petAni").Append("petIdle").Order(StringComparer.Ordinal);
        foreach (var pet in SevenPets().Roots)
        {
            var animator = pet.GetComponent<Animator>()!;
            Assert.Equal(expected, animator.States.Keys.Order(StringComparer.Ordinal));
            Assert.Equal("petIdle", animator.DefaultState);
            // Breathing is the default state and has to loop, or a pet left alone would stop
            // moving after one breath.
            Assert.True(animator.States["petIdle"].Loop);
        }
    }

    /// <summary>
    /// Goes through every combination of pet, state and track, since one clip may fit some pets and
    /// miss a part on another. An empty path names no child and is let through.
    /// </summary>
    [Fact]
    public void Every_track_of_every_state_finds_its_object_on_every_pet()
    {
        // A track whose path names nothing is skipped without a word when the clip plays.
        foreach (var pet in SevenPets().Roots)
            foreach (var (state, clip) in pet.GetComponent<Animator>()!.States)
                foreach (var track in clip.Tracks)
                    Assert.True(track.Path.Length == 0 || pet.Find(track.Path) != null,
                        $"{pet.Name}: state \"{state}\" drives \"{track.Path}\", which the pet does not have");
    }

    [Fact]
    public void The_check_up_item_parent_holds_its_objects_in_the_activitys_child_order()
    {
        // The order is a contract: the activity picks these objects by child index, for instance 0
        // for the happy lips and 5 for the tongue, so moving one here would hand the script the
        // wrong object.
        var names = new[] { "lipsHappy", "lipsSad", "noseParticle", "wound", "stripP", "tongue" };
        foreach (var items in SevenItemParents().Roots)
        {
            var kind = items.Name;
            Assert.Equal(names, items.Children.Select(c => c.Name));
            Assert.Equal(Vector3.Zero, items.LocalPosition);

            // 0, 1: the mouths, sad at the start; 5: the tongue, hidden; all at the pet's mouth.
            AssertPart(items.GetChild(0), kind, "lips_happy", active: false);
            // Just one of the two mouths may be active at the start, as both lie at the same part
            // of the face.
            AssertPart(items.GetChild(1), kind, "lips_sad", active: true);
            AssertPart(items.GetChild(5), kind, "tongue", active: false);
            AssertPart(items.GetChild(3), kind, "wound", active: true);

            // 2: the runny nose, dripping from the start, just under the nose.
            var nose = PetsContentFolder.Rig(kind, "nose");
            var drip = items.GetChild(2);
            // The place is derived from the nose, with the same x and 0.1 lower, so it has to
            // follow when the nose moves in the table.
            Assert.True(Vector3.Distance(new Vector3(nose.GetProperty("x").GetSingle(), nose.GetProperty("y").GetSingle() - 0.1f, 0), drip.LocalPosition) < 1e-4f);
            var emitter = drip.GetComponent<ParticleEmitter>()!;
            Assert.True(emitter.PlayOnStart && emitter.Looping && emitter.Rate > 0, $"{kind}'s nose does not run from the start");

            // 4: the plaster's place: its picture off and its zone disabled until the plaster step.
            var stripP = items.GetChild(4);
            // The object itself is active while its picture and its collider are off, so the two
            // can be switched on later without activating the object.
            AssertPart(stripP, kind, "plaster", active: true);
            Assert.False(stripP.GetComponent<SpriteDisplay>()!.Visible);
            var zone = stripP.GetComponent<BoxCollider>()!;
            Assert.False(zone.Enabled);
            // The zone needs at least 0.8 each way, to be large enough to hit.
            Assert.True(zone.Size.X >= 0.8f && zone.Size.Y >= 0.8f);
        }
    }

    /// <summary>
    /// Compares one item with the rig table. The art name serves as the table's part name too, so
    /// it fits parts where the two are the same. The position is the local one, which works because
    /// the item parent rests at the pet's origin.
    /// </summary>
    private static void AssertPart(SceneObject part, string kind, string art, bool active)
    {
        Assert.Equal(active, part.ActiveSelf);
        var sprite = part.GetComponent<SpriteDisplay>()!;
        Assert.Equal($"pets/{kind}/{art}", sprite.Sprite);
        var rig = PetsContentFolder.Rig(kind, art);
        var expected = new Vector3(rig.GetProperty("x").GetSingle(), rig.GetProperty("y").GetSingle(), 0);
        Assert.True(Vector3.Distance(expected, part.LocalPosition) < 1e-4f, $"{kind}/{part.Name} at {part.LocalPosition}, the rig table says {expected}");
        Assert.Equal(PetsContentFolder.BaseOrder + rig.GetProperty("order").GetInt32(), sprite.SortingOrder);
    }

    [Fact]
    public void The_gallery_loads_with_seven_pets_each_smiling_through_its_item_parent()
    {
        // Builds from the game's content folder itself, not from the temp copy, so the scene file
        // that ships is the one under test.
        var scene = PetsContentFolder.Library(PetsContentFolder.GameContent).Build("PetGallery");
        var pets = scene.Roots.Single(r => r.Name == "Pets");
        Assert.Equal(PetsContentFolder.Kinds, pets.Children.Select(p => p.Name));
        foreach (var pet in pets.Children)
        {
            // The pet's own mouth has to be off, because the happy lips among the items take its
            // place and two mouths would overlap. The items start sad by default, so the gallery
            // must switch both lips over.
            Assert.False(pet.Find("body/mouth")!.ActiveSelf);
            Assert.True(pet.Find("body/items/lipsHappy")!.ActiveSelf);
            Assert.False(pet.Find("body/items/lipsSad")!.ActiveSelf);
        }
    }
}
