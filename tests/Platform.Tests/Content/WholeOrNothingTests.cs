/*
 * Checks that a scene load either succeeds completely or changes nothing. Calling a builder or
 * Build directly raises SceneLoadException, whose Problems hold the messages; a load requested
 * from a running game logs them instead and keeps the current scene. Cases that need their own or
 * changing scene files write them into a TempContent, the others use the fixtures.
 */
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Tests.Content;

public class WholeOrNothingTests
{
    [Fact]
    public void A_scene_with_one_bad_reference_adds_nothing_to_the_scene_it_was_given()
    {
        var scene = new Scene.Scene("UnresolvedReference");
        var camera = scene.Camera;
        var builder = ContentFolders.FixtureLibrary().BuilderFor("UnresolvedReference");
        // The builder fills a scene the caller already holds, so anything added before the failure
        // would still be visible in Roots.
        Assert.Throws<SceneLoadException>(() => builder(scene));
        Assert.Empty(scene.Roots);
        Assert.Same(camera, scene.Camera);
    }

    [Fact]
    public void Fields_are_not_set_when_any_other_field_of_the_scene_fails()
    {
        // The board's good fields come before its bad one; the board must still not be half filled.
        using var content = new TempContent();
        content.Scene("Half", """
            { "objects": [
              { "name": "Board", "components": { "ClinicBoard": { "count": 4, "coin": "@Board", "firstTool": "@Missing" } } },
            ] }
            """);
        var scene = new Scene.Scene("Half");
        Assert.Throws<SceneLoadException>(() => ContentFolders.Library(content.Root).BuilderFor("Half")(scene));
        Assert.Empty(scene.Roots);
    }

    [Fact]
    public void A_broken_scene_file_leaves_the_running_scene_in_place_and_logs_each_problem()
    {
        var log = new StringWriter();
        var rt = new GameRuntime(new RuntimeOptions { LogOutput = log, KeepTrace = true });
        ContentFolders.FixtureLibrary().RegisterAll(rt.Scenes);
        Assert.True(rt.Scenes.LoadNow("Good"));
        var board = rt.Find("Board");

        // Load only makes a request; the file is read and refused during the Step that follows.
        rt.Scenes.Load("WrongType");
        rt.Step();

        Assert.Equal("Good", rt.Scenes.ActiveName);
        // The same instance, so the old scene was neither torn down nor built again.
        Assert.Same(board, rt.Find("Board"));
        Assert.True(board!.IsLive);
        // One log line for each of the six problems in the fixture, so reading does not stop at
        // the first. Adding a fault to that file changes this count.
        Assert.Equal(6, rt.Log.Lines.Count(l => l.StartsWith("Fixtures/scenes/WrongType.json:")));
        Assert.Contains(rt.Log.Lines, l => l.Contains("\"WrongType\" could not be loaded; staying in \"Good\""));
    }

    [Fact]
    public void A_changed_file_is_read_again_on_the_next_load()
    {
        using var content = new TempContent();
        content.Scene("Live", "{ \"objects\": [ { \"name\": \"first\" } ] }");
        var library = ContentFolders.Library(content.Root);
        Assert.Equal("first", library.Build("Live").Roots.Single().Name);
        // The library is the same object as before, so text kept from the first build would show
        // up as "first".
        content.Scene("Live", "{ \"objects\": [ { \"name\": \"second one\" } ] }");
        Assert.Equal("second one", library.Build("Live").Roots.Single().Name);
        File.Delete(Path.Combine(content.Root, "scenes", "Live.json"));
        var e = Assert.Throws<SceneLoadException>(() => library.Build("Live"));
        Assert.Contains("content/scenes/Live.json: the file does not exist", e.Problems.Single());
    }

    [Fact]
    public void A_property_that_throws_on_its_value_is_a_problem_not_a_crash()
    {
        using var content = new TempContent();
        content.Scene("Refused", """
            { "objects": [
              { "name": "tool", "components": { "ClinicTool": { "Uses": -1 } } },
            ] }
            """);
        var e = Assert.Throws<SceneLoadException>(() => ContentFolders.Library(content.Root).Build("Refused"));
        // The 2 after the file name is the line of the tool object in the JSON above. Single also
        // shows that the trailing comma there is not reported as a problem.
        Assert.Contains("content/scenes/Refused.json:2: tool: ClinicTool.Uses: the value was refused: uses cannot be negative", e.Problems.Single());
    }
}
