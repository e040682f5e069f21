/*
 * Runs broken fixture scenes through the content library and compares the problem lines that come
 * back. Build throws a SceneLoadException that carries all problems of one scene, Check returns
 * the same kind of lines without throwing, and CheckAll gathers them for every scene of the
 * folder. The line numbers in the expected texts are those of the fixture files, so adding or
 * removing a line in a fixture means changing its rows here.
 */
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Tests.Content;

/// <summary>Each broken fixture under Fixtures/scenes and the line its problem is reported with.</summary>
public class ProblemReportTests
{
    /// <summary>
    /// A row gives the scene and a piece of one expected line, in the form file:line: object path:
    /// component and field: problem. The real line starts with the folder name Fixtures, which the
    /// rows leave out. List entries are counted from 0, so tools[1] is the second tool. A fault
    /// that lies in a prefab is reported at the prefab's file and line, with the scene that uses it
    /// at the end: PrefabArt points to prefabs/pet.json:10 and closes with (in scene "PrefabArt").
    /// </summary>
    [Theory]
    [InlineData("BadJson", "scenes/BadJson.json:4: not valid JSON")]
    [InlineData("NotAScene", "scenes/NotAScene.json:1: a scene file holds one object")]
    [InlineData("UnknownComponent", "scenes/UnknownComponent.json:4: Tray/tool: Wobbler: unknown component type \"Wobbler\"")]
    [InlineData("UnknownComponent", "scenes/UnknownComponent.json:4: Tray/tool: soundSource: unknown component type \"soundSource\" (did you mean \"SoundSource\"?)")]
    [InlineData("UnknownField", "scenes/UnknownField.json:4: Board: ClinicBoard.coinz: ClinicBoard has no public field or settable property \"coinz\"")]
    [InlineData("WrongType", "scenes/WrongType.json:4: Board: ClinicBoard.count: expected a whole number, got \"three\"")]
    [InlineData("WrongType", "scenes/WrongType.json:5: Board: ClinicBoard.isStop: expected true or false, got 1")]
    [InlineData("WrongType", "scenes/WrongType.json:6: Board: ClinicBoard.ease: \"easeInSomething\" is not a name of Ease")]
    [InlineData("WrongType", "scenes/WrongType.json:7: Board: ClinicBoard.parkAt: expected [x, y] or [x, y, z]")]
    [InlineData("WrongType", "scenes/WrongType.json:8: Board: ClinicBoard.cl: \"#12345\" is not a colour")]
    [InlineData("WrongType", "scenes/WrongType.json:9: Board: ClinicBoard.Animals: expected a list of SceneObject")]
    [InlineData("UnresolvedReference", "scenes/UnresolvedReference.json:4: Board: ClinicBoard.coin: \"@Coins\" does not resolve: no root object named \"Coins\"")]
    [InlineData("UnresolvedReference", "scenes/UnresolvedReference.json:5: Board: ClinicBoard.tools[1]: \"@Board/tray/tool\" does not resolve: \"Board\" has no child named \"tray\"")]
    [InlineData("UnresolvedReference", "scenes/UnresolvedReference.json:5: Board: ClinicBoard.tools[2]: \"@../up\" does not resolve: \"../up\" goes above the top of the tree")]
    [InlineData("UnresolvedReference", "scenes/UnresolvedReference.json:5: Board: ClinicBoard.tools[3]: \"@\" does not resolve: \"@\" needs a path after it")]
    [InlineData("UnresolvedReference", "scenes/UnresolvedReference.json:6: Board: ClinicBoard.firstTool: expected a reference to an object with a ClinicTool")]
    [InlineData("MissingComponent", "scenes/MissingComponent.json:4: Board: ClinicBoard.coinsSound: \"@Coins\" has no SoundSource")]
    [InlineData("MissingComponent", "scenes/MissingComponent.json:5: Board: ClinicBoard.explosion[0]: \"@Coins\" has no ParticleEmitter")]
    [InlineData("ButtonOperation", "scenes/ButtonOperation.json:5: Buttons/missing: PressButton.onClick.operation: no component of \"Board\" has a public operation \"Nope\"")]
    [InlineData("ButtonOperation", "scenes/ButtonOperation.json:6: Buttons/noArgument: PressButton.onClick.operation: \"Next\" on \"Board\" cannot be called without an argument")]
    [InlineData("ButtonOperation", "scenes/ButtonOperation.json:7: Buttons/intArgument: PressButton.onClick.operation: \"Take\" on \"Board\" cannot be called with one text argument")]
    [InlineData("ButtonOperation", "scenes/ButtonOperation.json:8: Buttons/noTarget: PressButton.onClick.target: \"@Nobody\" does not resolve")]
    [InlineData("ButtonOperation", "scenes/ButtonOperation.json:9: Buttons/notAButton: ClinicTool.onClick: ClinicTool takes no click binding")]
    [InlineData("MissingArt", "scenes/MissingArt.json:3: Floor: sprite.art: no art \"sample/nothing\" (no file Fixtures/art/sample/nothing.svg)")]
    [InlineData("MissingArt", "scenes/MissingArt.json:4: Sneaky: sprite.art: \"../secrets\" is not an art path")]
    [InlineData("MissingArt", "scenes/MissingArt.json:5: Spark: ParticleEmitter.Sprite: no art \"fx/none\"")]
    [InlineData("MissingArt", "scenes/MissingArt.json:6: NoBox: sprite.art: art \"sample/noviewbox\" cannot be used: the <svg> element has no viewBox")]
    [InlineData("EntityArt", "scenes/EntityArt.json:3: Floor: sprite.art: art \"sample/entity\" cannot be used: not readable XML")]
    [InlineData("MissingSound", "scenes/MissingSound.json:3: Coins: SoundSource.clip: no sound \"boing\"")]
    [InlineData("MissingClip", "scenes/MissingClip.json:3: Coins: AnimationPlayer.clip: no animation clip \"coinSpin\"")]
    [InlineData("AmbiguousPath", "scenes/AmbiguousPath.json:3: Board: ClinicBoard.firstTool: \"@Tray/tool\" does not resolve: \"Tray\" has 2 children named \"tool\"; the path is ambiguous")]
    [InlineData("OutOfRange", "scenes/OutOfRange.json:3: Far: position: 10000000 is out of range")]
    [InlineData("OutOfRange", "scenes/OutOfRange.json:4: Huge: scale: 1e400 is out of range")]
    [InlineData("OutOfRange", "scenes/OutOfRange.json:5: Board: ClinicBoard.count: expected a whole number, got 2.5")]
    [InlineData("OutOfRange", "scenes/OutOfRange.json:6: Tinted: sprite.color: a colour channel goes from 0 to 1, got 2")]
    [InlineData("UnknownKey", "scenes/UnknownKey.json:3: Tray: positon: unknown key \"positon\"")]
    [InlineData("UnknownKey", "scenes/UnknownKey.json:3: Tray: sprite.colour: unknown key \"colour\"")]
    [InlineData("DuplicateKey", "scenes/DuplicateKey.json:3: the key \"tag\" is given twice in one object")]
    [InlineData("NoName", "scenes/NoName.json:3: name: the object has no name")]
    [InlineData("NoName", "scenes/NoName.json:4: name: a name is a non-empty string without '/', got \"a/b\"")]
    [InlineData("Collider", "scenes/Collider.json:3: Both: collider: a collider is either a \"box\"")]
    [InlineData("Collider", "scenes/Collider.json:4: NoSprite: collider: \"sprite\" sizes the collider from the object's sprite, and the object has none")]
    [InlineData("Collider", "scenes/Collider.json:5: Word: collider.circle: expected a radius or \"sprite\", got \"big\"")]
    [InlineData("PrefabCycle", "prefabs/loopB.json:1: loopA/loopB/loopA: prefab: prefab \"loopA\" contains itself: loopA → loopB → loopA (in scene \"PrefabCycle\")")]
    [InlineData("PrefabMissing", "scenes/PrefabMissing.json:3: Holder/ghost: prefab: no prefab \"ghost\"")]
    [InlineData("PrefabParameters", "scenes/PrefabParameters.json:3: pet: params.colour: prefab \"pet\" has no parameter \"colour\"")]
    [InlineData("PrefabParameters", "scenes/PrefabParameters.json:4: nobody: params.kind: prefab \"pet\" needs the parameter \"kind\"")]
    [InlineData("PrefabParameters", "prefabs/badPlaceholder.json:3: badPlaceholder: \"{animal}\" names no parameter of the prefab (in scene \"PrefabParameters\")")]
    [InlineData("PrefabParameters", "scenes/PrefabParameters.json:6: tabby: params.kind: prefab \"tabby\" has no parameter \"kind\"")]
    [InlineData("PrefabOverride", "scenes/PrefabOverride.json:3: pet: overrides.nose: the prefab has no child \"nose\"")]
    [InlineData("PrefabOverride", "scenes/PrefabOverride.json:3: pet/head: prefab: \"prefab\" cannot be changed by an override")]
    [InlineData("PrefabArt", "prefabs/pet.json:10: fox/body: sprite.art: no art \"pets/fox/body\" (no file Fixtures/art/pets/fox/body.svg) (in scene \"PrefabArt\")")]
    public void A_broken_scene_names_the_file_line_object_and_field(string scene, string expected)
    {
        var library = ContentFolders.FixtureLibrary();
        var e = Assert.Throws<SceneLoadException>(() => library.Build(scene));
        // One matching line is enough, since a fixture may hold several faults with a row for
        // each: WrongType has six rows, and each of them sees all six problems.
        Assert.Contains(e.Problems, p => p.Contains(expected, StringComparison.Ordinal));
        // The exception names the scene that was asked for, even when the faulty line is in a
        // prefab file, as with PrefabCycle and prefabs/loopB.json.
        Assert.Equal(scene, e.SceneName);
    }

    [Fact]
    public void Every_problem_of_a_scene_is_reported_at_once_one_line_each()
    {
        var problems = ContentFolders.FixtureLibrary().Check("WrongType");
        Assert.Equal(6, problems.Count);
        // A value or parser message quoted in a problem must not bring a line break with it, or
        // one problem would look like two in a list.
        Assert.All(problems, p => Assert.DoesNotContain('\n', p));
        Assert.All(problems, p => Assert.StartsWith("Fixtures/scenes/WrongType.json:", p));
    }

    /// <summary>
    /// The line number is the second part when a problem is split at its colons:
    /// "Fixtures/scenes/ButtonOperation.json:5: Buttons/missing: ..." gives 5. This works because
    /// the path before it has no colon.
    /// </summary>
    [Fact]
    public void Problems_come_in_the_order_of_their_lines_in_the_file()
    {
        // The binding of line 9 is refused before any reference is resolved, yet it is listed last.
        var lines = ContentFolders.FixtureLibrary().Check("ButtonOperation")
            .Select(p => int.Parse(p.Split(':')[1]))
            .ToList();
        // Equal compares the whole sequence, so a missing, repeated or misplaced line fails as
        // well.
        Assert.Equal(new[] { 5, 6, 7, 8, 9 }, lines);
    }

    /// <summary>
    /// Every fixture scene apart from Good and Prefabs has to be broken. A new fixture without
    /// faults must be added to the exception in the loop below, or the loop will look in vain for a
    /// problem of it.
    /// </summary>
    [Fact]
    public void Check_all_lists_the_problems_of_every_scene_and_nothing_for_the_good_ones()
    {
        var library = ContentFolders.FixtureLibrary();
        var all = library.CheckAll();
        Assert.Empty(library.Check("Good"));
        Assert.Empty(library.Check("Prefabs"));
        // A problem belongs to a scene when it lies in the scene's own file or names the scene at
        // its end. The second form is needed for faults found inside prefabs: PrefabCycle is
        // reported at prefabs/loopB.json, and only the closing (in scene "PrefabCycle") ties it to
        // its scene.
        foreach (var broken in library.SceneNames.Where(n => n is not ("Good" or "Prefabs")))
            Assert.Contains(all, p => p.Contains($"scenes/{broken}.json") || p.Contains($"(in scene \"{broken}\")"));
    }
}
