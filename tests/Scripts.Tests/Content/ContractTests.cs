/*
 * Checks the scene files against what the scripts look up in them, so that a renamed, moved or
 * retagged object fails here instead of during play. Each row of the two tables goes through Load,
 * which builds its scene through the content library on first use and then hands out the same one,
 * and on to SceneContract, which walks the path and asserts. The last test leaves the tables aside
 * and runs the library's own checks over the scenes. Because built scenes are shared between rows,
 * a check may read a scene but must not change it.
 */
using CuddleClinic.Platform.Content;

namespace CuddleClinic.Scripts.Tests.Content;

/// <summary>
/// The contract between the code and the scene files of content/scenes. Add rows as scenes land:
/// one row an object (scene, path, tag or null for any, components) and one row a child order.
/// </summary>
public class ContractTests
{
    /// <summary>
    /// Holds one built scene for each name asked for, kept for the rest of the test run. It has to
    /// be static because xUnit makes a new instance of the class for each row, so an instance field
    /// would start empty every time and each of the many "level2" rows would build that scene
    /// again. Names are compared ordinally, so a row must spell its scene in exactly the same case
    /// as the others.
    /// </summary>
    private static readonly Dictionary<string, Platform.Scene.Scene> Built = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards Built, since a plain Dictionary must not be read while another thread writes to it.
    /// Any new code that touches Built has to take this lock as well.
    /// </summary>
    private static readonly object Gate = new();

    /// <summary>
    /// Returns the shared scene for a name, building it when the name is new. The scene is built
    /// directly by the library and is not loaded into a running game, so rows see the objects as
    /// the content describes them, before any frame has run. If the build throws, nothing is
    /// stored, and the next row for that scene tries again and reports the same trouble itself.
    /// </summary>
    private static Platform.Scene.Scene Load(string scene)
    {
        // The lookup, the build and the store happen under one lock. Releasing it between them
        // would let two callers both miss the same name and build the scene twice.
        lock (Gate)
        {
            // On a miss the chained assignment fills both the dictionary entry and the local. For
            // example, the first "Sample" row finds nothing, builds the scene and stores it, and
            // the next "Sample" row takes the stored one without reaching the library.
            if (!Built.TryGetValue(scene, out var built))
                Built[scene] = built = GameContent.Library().Build(scene);
            // This is the stored scene itself and not a copy, so a change made through it would
            // show up in later rows.
            return built;
        }
    }

    /// <summary>
    /// Reads each row as scene, path, tag and components. The path starts at a root object, and
    /// each step must match a single child by exact name, so two siblings sharing a name on the way
    /// fail the row. A null tag skips the tag check, while "Untagged" demands that very tag.
    /// Components are short type names that must all be present, with extras allowed: "Tray/tool"
    /// must be tagged "Finish" and carry a SpriteDisplay, a BoxCollider and a SoundSource, and
    /// would still pass with a fourth component.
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
    [InlineData("MainScene", "ExitPanel/panel/dim", null, "UiImage")]
    [InlineData("MainScene", "Canvas/cornerBtn", null, "UiImage, UiButton")]
    [InlineData("MainScene", "gate", null, "GrownUpGate")]
    [InlineData("level2", "gate", null, "GrownUpGate")]
    [InlineData("ConsentForm", "gate", null, "GrownUpGate")]
    [InlineData("GrownUpsCorner", "Corner", null, "GrownUpsCorner")]
    [InlineData("GrownUpsCorner", "gate", null, "GrownUpGate")]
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
    [InlineData("level2", "Controller", null, "level1")]
    [InlineData("level2", "Animals/cat", null, "Animator")]
    [InlineData("level2", "Animals/puppy", null, "Animator")]
    [InlineData("level2", "Animals/bunny", null, "Animator")]
    [InlineData("level2", "Animals/bear", null, "Animator")]
    [InlineData("level2", "Animals/piglet", null, "Animator")]
    [InlineData("level2", "Animals/fox", null, "Animator")]
    [InlineData("level2", "Animals/duck", null, "Animator")]
    [InlineData("level2", "Animals/cat/body/items/noseParticle", null, "ParticleEmitter")]
    [InlineData("level2", "Animals/duck/body/items/stripP", null, "SpriteDisplay, BoxCollider")]
    [InlineData("level2", "XRays/cat", null, "SpriteDisplay")]
    [InlineData("level2", "XRays/duck", null, "SpriteDisplay")]
    [InlineData("level2", "TrayHolder/toolParent/tissueBox", null, "ScaleHelper2")]
    [InlineData("level2", "TrayHolder/toolParent/tissueBox/tissue", null, "BoxCollider, level1DragTool, level1Collider")]
    [InlineData("level2", "TrayHolder/toolParent/thermoSlot/thermoMeter", null, "BoxCollider, level1DragTool, level1Collider, ScaleHelper2")]
    [InlineData("level2", "TrayHolder/toolParent/bpSlot/bp", null, "BoxCollider, level1DragTool, level1Collider, ScaleHelper2")]
    [InlineData("level2", "TrayHolder/toolParent/stethoSlot/stethoScope", null, "BoxCollider, level1DragTool, level1Collider, ScaleHelper2")]
    [InlineData("level2", "TrayHolder/toolParent/xRaySlot/xRay", null, "BoxCollider, level1DragTool, level1Collider, ScaleHelper2")]
    [InlineData("level2", "TrayHolder/toolParent/stripSlot/strip", null, "BoxCollider, level1DragTool, level1Collider, ScaleHelper2")]
    [InlineData("level2", "TrayHolder/toolParent/dropperSlot/eyeDroper", null, "BoxCollider, level1DragTool, level1Collider, ScaleHelper2")]
    [InlineData("level2", "TrayHolder/toolParent/dropperSlot/eyeDroper/drops", null, "ParticleEmitter")]
    [InlineData("level2", "TrayHolder/toolParent/syrupSlot/syrup", null, "BoxCollider, level1DragTool, level1Collider, ScaleHelper2")]
    [InlineData("level2", "TrayHolder/toolParent/syrupSlot/syrup/pour", null, "ParticleEmitter")]
    [InlineData("level2", "TrayHolder/toolParent/spoonSlot/spoon", null, "BoxCollider, level1DragTool, level1Collider, ScaleHelper2")]
    [InlineData("level2", "TrayHolder/toolParent/spoonSlot/spoon/spoonSyrup", null, "SpriteDisplay")]
    [InlineData("level2", "TrayHolder/toolParent/tabSlot/tab", null, "BoxCollider, level1DragTool, level1Collider, ScaleHelper2")]
    [InlineData("level2", "TrayHolder/toolParent/glassSlot/glass", null, "BoxCollider, level1DragTool, level1Collider, ScaleHelper2")]
    [InlineData("level2", "TrayHolder/toolParent/glassSlot/glass/water", null, "SpriteDisplay")]
    [InlineData("level2", "TrayHolder/toolParent/maskSlot/oxygenMask", null, "BoxCollider, level1DragTool, level1Collider, ScaleHelper2, PhysicsBody")]
    [InlineData("level2", "TrayHolder/toolParent/oxyBtn", null, "BoxCollider, level1DragTool")]
    [InlineData("level2", "bp3/bp2", null, "BoxCollider, level1DragTool")]
    [InlineData("level2", "bp3/gauge", null, "HeartBeatAnimationEffect")]
    [InlineData("level2", "Zones/dummyNose", null, "BoxCollider")]
    [InlineData("level2", "Zones/thermoDummy", null, "BoxCollider")]
    [InlineData("level2", "Zones/bpCollider", null, "BoxCollider")]
    [InlineData("level2", "Zones/stethoCollider", null, "BoxCollider")]
    [InlineData("level2", "Zones/xrayDummy", null, "BoxCollider")]
    [InlineData("level2", "Zones/dummyEye", null, "BoxCollider")]
    [InlineData("level2", "Zones/dummyMouth", null, "BoxCollider")]
    [InlineData("level2", "Zones/maskCollider", null, "BoxCollider")]
    [InlineData("level2", "tableItems", null, "AnimationPlayer")]
    [InlineData("level2", "handIndi", null, "AnimationPlayer")]
    [InlineData("level2", "Canvas/statusSlider", null, "UiSlider")]
    [InlineData("level2", "Canvas/coinPlate/coin", null, "AnimationPlayer")]
    [InlineData("level2", "Canvas/coinPlate/TotalCoins", null, "UiLabel")]
    [InlineData("level2", "Canvas/levelBtns/Next", null, "UiButton")]
    [InlineData("level2", "Canvas/levelBtns/GoToSelection", null, "UiButton")]
    [InlineData("level2", "Canvas/levelBtns/GoTolevel1", null, "UiButton")]
    [InlineData("level2", "Canvas/levelUp", null, "UiButton")]
    [InlineData("level2", "oxygenFlow", null, "ParticleEmitter")]
    [InlineData("level2", "Bursts/sparkles", null, "ParticleEmitter")]
    [InlineData("level2", "Bursts/confetti", null, "ParticleEmitter")]
    [InlineData("level2", "Bursts/hearts", null, "ParticleEmitter")]
    [InlineData("level2", "Bursts/stars", null, "ParticleEmitter")]
    public void The_scene_holds_the_object(string scene, string path, string? tag, string components) =>
        SceneContract.HasObject(Load(scene), path, tag, components);

    /// <summary>
    /// Unlike the components above, the children are compared as a whole list: a missing, extra,
    /// renamed or reordered child fails the row. "bp3" must hold bp2, gauge and hose in that order,
    /// so putting the gauge first, or adding a fourth part, breaks it. When a child is added to a
    /// listed parent, its row must change with it. Parents whose order does not matter are better
    /// covered by object rows, which ignore siblings with other names.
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
    [InlineData("level2", "Animals", "cat, puppy, bunny, bear, piglet, fox, duck")]
    [InlineData("level2", "XRays", "cat, puppy, bunny, bear, piglet, fox, duck")]
    [InlineData("level2", "Animals/bunny/body/items", "lipsHappy, lipsSad, noseParticle, wound, stripP, tongue")]
    [InlineData("level2", "bp3", "bp2, gauge, hose")]
    [InlineData("level2", "TrayHolder/toolParent/thermoSlot/thermoMeter", "reading")]
    [InlineData("level2", "TrayHolder/toolParent/dropperSlot/eyeDroper", "drops")]
    [InlineData("level2", "TrayHolder/toolParent/syrupSlot/syrup", "pour")]
    [InlineData("level2", "TrayHolder/toolParent/spoonSlot/spoon", "spoonSyrup")]
    [InlineData("level2", "TrayHolder/toolParent/glassSlot/glass", "water")]
    [InlineData("level2", "ZoomInStetho", "heartZoom")]
    public void The_children_come_in_order(string scene, string path, string children) =>
        SceneContract.HasChildren(Load(scene), path, children);

    /// <summary>
    /// Complements the tables, which see just the objects somebody listed. This one needs no new
    /// row when a scene is added, because the library itself decides which scenes to go through.
    /// </summary>
    [Fact]
    public void Every_scene_of_the_game_checks_clean()
    {
        // Uses a library of its own instead of the scenes cached by Load. CheckAll returns the
        // problems it found, so an empty result is a pass and a failure prints the entries.
        Assert.Empty(GameContent.Library().CheckAll());
    }
}
