/*
 * Checks what prefab instances look like once the fixture scene "Prefabs" is built. The tests
 * reach their objects by position: root 0 holds the cat and the dog, root 1 is the nested pair and
 * root 2 the variant, so reordering the fixture breaks them. Each test builds its own copy of the
 * scene.
 */
using System.Numerics;
using CuddleClinic.Platform.Mathematics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Tests.Content;

public class PrefabTests
{
    private static Scene.Scene Built() => ContentFolders.FixtureLibrary().Build("Prefabs");

    [Fact]
    public void Parameters_fill_names_art_paths_and_texts_and_defaults_apply()
    {
        var pets = Built().Roots[0];
        var cat = pets.GetChild(0);
        Assert.Equal("cat", cat.Name);
        Assert.Equal("pet", cat.Tag);
        Assert.Equal(new[] { "body", "head" }, cat.Children.Select(c => c.Name));
        Assert.Equal("pets/cat/body", cat.Find("body")!.GetComponent<SpriteDisplay>()!.Sprite);
        Assert.Equal("pets/cat/head", cat.Find("head")!.GetComponent<SpriteDisplay>()!.Sprite);
        Assert.Equal(Rgba.White, cat.Find("body")!.GetComponent<SpriteDisplay>()!.Color); // the default tint
        var board = cat.GetComponent<ClinicBoard>()!;
        Assert.Equal("pet cat", board.title);
        // References starting with "./" are taken from the object that holds the field.
        Assert.Same(cat.Find("head"), board.coin);
        // A field of a component type receives the component found on the object that the path
        // names, not the object itself.
        Assert.Same(cat.Find("body")!.GetComponent<ClinicTool>(), board.firstTool);
    }

    [Fact]
    public void An_instance_overrides_name_transform_fields_and_children_by_path()
    {
        var dog = Built().Roots[0].GetChild(1);
        Assert.Equal("doggo", dog.Name);
        Assert.Equal(new Vector3(3, -1, 0), dog.LocalPosition);
        Assert.False(dog.ActiveSelf);
        var board = dog.GetComponent<ClinicBoard>()!;
        Assert.Equal(5, board.count);        // overridden
        Assert.Equal("pet dog", board.title); // kept from the prefab
        // The reference leads to the dog's own head: it is resolved for each instance, not once
        // for the prefab.
        Assert.Same(dog.Find("head"), board.coin);

        // Parsing gives the exact expected colour; the channels 192, 128 and 64 out of 255 would
        // have to be rounded if typed as fractions.
        Rgba.TryParseHex("#c08040", out var tint);
        Assert.Equal(tint, dog.Find("body")!.GetComponent<SpriteDisplay>()!.Color);
        Assert.Equal(3f, dog.Find("body")!.GetComponent<ClinicTool>()!.speed);

        var head = dog.Find("head")!;
        Assert.Equal(new Vector3(0, 2, 0), head.LocalPosition);
        var sprite = head.GetComponent<SpriteDisplay>()!;
        Assert.Equal(new Rgba(0, 1, 0, 1), sprite.Color);
        Assert.Equal("pets/dog/head", sprite.Sprite); // the rest of the sprite section stays
        // Only the colour was overridden, so an override merges into a section key by key instead
        // of replacing it.
        Assert.Equal(2, sprite.SortingOrder);
        Assert.Equal(new[] { "hat" }, head.Children.Select(c => c.Name));
        // The cat has just body and head, so the tail was added by this instance, and added
        // children come after those of the prefab.
        Assert.Equal(new[] { "body", "head", "tail" }, dog.Children.Select(c => c.Name));
    }

    [Fact]
    public void Prefabs_nest_and_overrides_reach_inside_nested_instances()
    {
        var pair = Built().Roots[1];
        Assert.Equal("pair", pair.Name);
        Assert.Equal(new[] { "cat", "dog" }, pair.Children.Select(c => c.Name));
        Assert.Equal(new Vector3(-2, 0, 0), pair.GetChild(0).LocalPosition);
        Assert.Equal("pets/dog/head", pair.Find("dog/head")!.GetComponent<SpriteDisplay>()!.Sprite);
        Assert.Equal("Respawn", pair.Find("dog/head")!.Tag);
        // The cat's head keeps the default tag, which shows that the override on dog/head stays
        // within that one nested instance.
        Assert.Equal("Untagged", pair.Find("cat/head")!.Tag);
    }

    [Fact]
    public void A_variant_gives_its_prefab_parameters_and_takes_changes_of_its_own_and_of_its_instance()
    {
        var tabby = Built().Roots[2];
        // The root's name is filled from the parameter that the variant passes on, not from the
        // variant's own name.
        Assert.Equal("cat", tabby.Name);
        Assert.Equal(new Vector3(0, 4, 0), tabby.LocalPosition);
        Assert.Equal("Respawn", tabby.Find("head")!.Tag);
        Assert.False(tabby.Find("body")!.ActiveSelf);
        Rgba.TryParseHex("#a9b6cc", out var tint);
        Assert.Equal(tint, tabby.Find("body")!.GetComponent<SpriteDisplay>()!.Color);
    }
}
