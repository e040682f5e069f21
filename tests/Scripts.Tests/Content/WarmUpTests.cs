/*
 * Compares scenes as text: Shape flattens a scene into a string, and scenes built during or after
 * a warm-up must give the same string as an undisturbed build.
 */
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts.Tests.Content;

public class WarmUpTests
{
    /// <summary>
    /// Recurses through the children, so names, component types, local positions and order all
    /// count; tags and component settings do not.
    /// </summary>
    private static string Shape(SceneObject o) =>
        $"{o.Name}[{string.Join(",", o.Components.Select(c => c.GetType().Name))}]{o.LocalPosition}({string.Join(";", o.Children.Select(Shape))})";

    private static string Shape(Scene s) => string.Join("|", s.Roots.Select(Shape));

    [Fact]
    public async Task Scenes_warmed_up_on_a_worker_while_the_same_library_loads_them_build_as_they_always_do()
    {
        var reference = GameContent.Library();
        var names = reference.SceneNames;
        var expected = names.ToDictionary(n => n, n => Shape(reference.Build(n)));

        // A fresh library: its caches are filled by the worker and the loads at the same time.
        var library = GameContent.Library();
        var worker = Task.Run(() =>
        {
            for (var round = 0; round < 3; round++)
                foreach (var name in names) library.WarmUp(name);
        });
        var loads = 0;
        // Runs until the worker is done and each name has been loaded at least once, even if the
        // worker finishes first.
        while (!worker.IsCompleted || loads < names.Count)
        {
            var name = names[loads++ % names.Count];
            Assert.Equal(expected[name], Shape(library.Build(name)));
        }
        // IsCompleted is also true for a failed task; awaiting it rethrows the worker's exception.
        await worker;
        Assert.All(names, n => Assert.Empty(library.Check(n)));
    }

    [Fact]
    public void A_warm_up_shows_the_scene_it_built_and_nothing_for_a_name_that_is_not_a_scene()
    {
        var library = GameContent.Library();
        Scene? seen = null;
        library.WarmUp("level2", s => seen = s);
        Assert.NotNull(seen);
        Assert.Equal(Shape(GameContent.Library().Build("level2")), Shape(seen!));

        var calls = 0;
        library.WarmUp("../level2", _ => calls++);
        library.WarmUp("noSuchScene", _ => calls++);
        Assert.Equal(0, calls);
    }
}
