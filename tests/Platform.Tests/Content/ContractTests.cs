/*
 * Holds the game's scene files to what the rows below expect of them. Each row goes through Load,
 * which builds a scene once and keeps it for later rows, and the built scene is handed to
 * SceneContract for the comparison. Because the rows share these scenes, a check may read a scene
 * but must not change it, or later rows would depend on the order of the run. The last test works
 * without the cache and checks every scene file for problems.
 */
using CuddleClinic.Platform.Content;

namespace CuddleClinic.Platform.Tests.Content;

/// <summary>
/// The contract between the code and the scene files of content/scenes. Add rows as scenes land:
/// one row an object (scene, path, tag or null for any, components) and one row a child order.
/// </summary>
public class ContractTests
{
    /// <summary>
    /// Static because xUnit makes a new test object for each row; an instance field would start
    /// empty each time and the scene would be built again for every row.
    /// </summary>
    private static readonly Dictionary<string, Scene.Scene> Built = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    private static Scene.Scene Load(string scene)
    {
        // The lock covers the build as well as the lookup, so two threads that ask for the same
        // scene cannot both build it.
        lock (Gate)
        {
            // The entry is stored only after Build returns. A scene that fails to build throws
            // here and leaves nothing behind, so each of its rows tries again and fails with the
            // scene's own problems.
            if (!Built.TryGetValue(scene, out var built))
                Built[scene] = built = GameContent.Library().Build(scene);
            return built;
        }
    }

    /// <summary>
    /// A row such as "Sample", "Tray/tool", "Finish" asks for the object tool below the root Tray,
    /// with that tag and the listed components. Spellings like clickSOund belong to the contract,
    /// so a rename has to be made in the scene and in the row together. Numbered siblings are
    /// sampled at their ends, as with walker0 and walker6; the names between them are held by the
    /// child order rows.
    /// </summary>
    [Theory]
    [InlineData("Sample", "Background", "Untagged", "SpriteDisplay")]
    [InlineData("Sample", "Pet", null, "Animator")]
    [InlineData("Sample", "Pet/body/head", null, "SpriteDisplay")]
    [InlineData("Sample", "Pet/body/eyes_closed", null, "SpriteDisplay")]
    [InlineData("Sample", "Tray", null, "SpriteDisplay")]
    [InlineData("Sample", "Tray/tool", "Finish", "SpriteDisplay, BoxCollider, SoundSource")]
    [InlineData("Sample", "CoinSound", null, "SoundSource")]
    [InlineData("Sample", "Burst", null, "ParticleEmitter")]
    [InlineData("Sample", "Canvas/Coins", null, "UiLabel")]
    [InlineData("Sample", "Canvas/PlayButton", null, "UiImage, UiButton")]
    [InlineData("Sample", "Canvas/PlayButton/label", null, "UiLabel")]
    [InlineData("MainScene", "MainController", null, "MainController")]
    [InlineData("MainScene", "Door/openDoor", null, "SpriteDisplay")]
    [InlineData("MainScene", "characters", null, "AnimationPlayer")]
    [InlineData("MainScene", "characters/walker0/pet", null, "Animator")]
    [InlineData("MainScene", "characters/walker6/pet", null, "Animator")]
    [InlineData("MainScene", "characters/startBtn", null, "UiImage, UiButton, ScaleHelper2")]
    [InlineData("MainScene", "playPart", null, "ParticleEmitter")]
    [InlineData("MainScene", "clickSOund", null, "SoundSource")]
    [InlineData("MainScene", "Canvas/rateBtn", null, "UiImage, UiButton")]
    [InlineData("MainScene", "Canvas/moreBtn", null, "UiImage, UiButton")]
    [InlineData("MainScene", "Canvas/soundBtn", null, "UiImage, UiButton")]
    [InlineData("MainScene", "ExitPanel", null, "ExitPanel")]
    [InlineData("MainScene", "ExitPanel/panel", null, "UiImage")]
    [InlineData("MainScene", "ExitPanel/panel/yesBtn", null, "UiImage, UiButton")]
    [InlineData("MainScene", "ExitPanel/panel/noBtn", null, "UiImage, UiButton")]
    [InlineData("MainScene", "ExitPanel/bgSound", null, "SoundSource")]
    [InlineData("Selection2", "selection2", null, "selection2")]
    [InlineData("Selection2", "clickParticle", null, "ParticleEmitter")]
    [InlineData("Selection2", "selecSound", null, "SoundSource")]
    [InlineData("Selection2", "Canvas/pets/0", null, "UiImage, UiButton, selectionDrag, ScaleHelper2")]
    [InlineData("Selection2", "Canvas/pets/6", null, "UiImage, UiButton, selectionDrag, ScaleHelper2")]
    [InlineData("Selection2", "Canvas/backBtn", null, "UiImage, UiButton")]
    [InlineData("Selection2", "Canvas/soundBtn", null, "UiImage, UiButton")]
    [InlineData("Selection2", "ExitPanel", null, "ExitPanel")]
    [InlineData("doorScene", "selection2", null, "selection2")]
    [InlineData("doorScene", "characters", null, "AnimationPlayer")]
    [InlineData("doorScene", "characters/cat", null, "Animator")]
    [InlineData("doorScene", "characters/duck", null, "Animator")]
    [InlineData("doorScene", "Door/openDoor", null, "SpriteDisplay")]
    [InlineData("doorScene", "ExitPanel", null, "ExitPanel")]
    [InlineData("Selection1", "selection1", null, "selection1")]
    [InlineData("Selection1", "clickParticle", null, "ParticleEmitter")]
    [InlineData("Selection1", "selecSound", null, "SoundSource")]
    [InlineData("Selection1", "Canvas/ScrollView", null, "UiScrollView")]
    [InlineData("Selection1", "Canvas/ScrollView/list/level1", null, "UiImage, UiButton")]
    [InlineData("Selection1", "Canvas/sb", null, "UiScrollBar")]
    [InlineData("Selection1", "Canvas/adLoadBg", null, "UiImage")]
    [InlineData("Selection1", "Canvas/adLoadBg/closeBtn", null, "UiImage, UiButton")]
    [InlineData("Selection1", "Canvas/backBtn", null, "UiImage, UiButton")]
    [InlineData("Selection1", "Canvas/soundBtn", null, "UiImage, UiButton")]
    [InlineData("Selection1", "ExitPanel", null, "ExitPanel")]
    public void The_scene_holds_the_object(string scene, string path, string? tag, string components) =>
        SceneContract.HasObject(Load(scene), path, tag, components);

    /// <summary>
    /// Order matters wherever a child is reached by its position, as GetChild does: with "0, 1, 2,
    /// 3, 4, 5, 6" under Canvas/pets, position 3 has to be the pet named 3.
    /// </summary>
    [Theory]
    [InlineData("Sample", "Tray", "tool")]
    [InlineData("Sample", "Canvas", "Coins, PlayButton")]
    [InlineData("Sample", "Pet", "shadow, body")]
    [InlineData("Sample", "Pet/body", "tail, torso, ear_left, ear_right, head, eye_left, eye_right, eyes_closed, nose, mouth")]
    [InlineData("MainScene", "ExitPanel", "panel, bgSound")]
    [InlineData("MainScene", "characters", "walker0, walker1, walker2, walker3, walker4, walker5, walker6, startBtn")]
    [InlineData("Selection2", "Canvas/pets", "0, 1, 2, 3, 4, 5, 6")]
    [InlineData("Selection2", "ExitPanel", "panel, bgSound")]
    [InlineData("doorScene", "characters", "cat, puppy, bunny, bear, piglet, fox, duck")]
    [InlineData("doorScene", "ExitPanel", "panel, bgSound")]
    [InlineData("Selection1", "Canvas/ScrollView/list", "level1, level2, level3, level4")]
    [InlineData("Selection1", "ExitPanel", "panel, bgSound")]
    public void The_children_come_in_order(string scene, string path, string children) =>
        SceneContract.HasChildren(Load(scene), path, children);

    /// <summary>
    /// Covers scenes that have no row above as well, such as level2, so a new scene file is checked
    /// as soon as it lands.
    /// </summary>
    [Fact]
    public void Every_scene_of_the_game_checks_clean()
    {
        Assert.Empty(GameContent.Library().CheckAll());
    }
}
