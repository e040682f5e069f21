using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts.Tests.Content;

public class WarmUpTests
{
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
        while (!worker.IsCompleted || loads < names.Count)
        {
            var name = names[loads++ % names.Count];
            Assert.Equal(expected[name], Shape(library.Build(name)));
        }
        await worker;
        Assert.All(names, n => Assert.Empty(library.Check(n)));
    }
}
