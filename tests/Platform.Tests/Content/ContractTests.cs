using CuddleClinic.Platform.Content;

namespace CuddleClinic.Platform.Tests.Content;

/// <summary>
/// The contract between the code and the scene files of content/scenes. Add rows as scenes land:
/// one row an object (scene, path, tag or null for any, components) and one row a child order.
/// </summary>
public class ContractTests
{
    private static readonly Dictionary<string, Scene.Scene> Built = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    private static Scene.Scene Load(string scene)
    {
        lock (Gate)
        {
            if (!Built.TryGetValue(scene, out var built))
                Built[scene] = built = GameContent.Library().Build(scene);
            return built;
        }
    }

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
    public void The_scene_holds_the_object(string scene, string path, string? tag, string components) =>
        SceneContract.HasObject(Load(scene), path, tag, components);

    [Theory]
    [InlineData("Sample", "Tray", "tool")]
    [InlineData("Sample", "Canvas", "Coins, PlayButton")]
    [InlineData("Sample", "Pet", "shadow, body")]
    [InlineData("Sample", "Pet/body", "tail, torso, ear_left, ear_right, head, eye_left, eye_right, eyes_closed, nose, mouth")]
    public void The_children_come_in_order(string scene, string path, string children) =>
        SceneContract.HasChildren(Load(scene), path, children);

    [Fact]
    public void Every_scene_of_the_game_checks_clean()
    {
        Assert.Empty(GameContent.Library().CheckAll());
    }
}
