/*
 * Checks that content going past one of the ContentLimits is refused with a problem line. Most
 * tests write small files into a TempContent, open a library over its root, often with a lowered
 * limit, and read the problems from the SceneLoadException that Build throws.
 */
using System.Text;
using CuddleClinic.Platform.Content;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Tests.Content;

public class LimitTests
{
    [Fact]
    public void A_file_over_the_size_limit_is_refused_unread()
    {
        using var content = new TempContent();
        // The JSON is 17 bytes and the spaces add 5000, which gives the 5017 of the message. The
        // padding is valid JSON whitespace, so only the size can be at fault.
        content.Scene("Big", "{ \"objects\": [] }" + new string(' ', 5000));
        var e = Assert.Throws<SceneLoadException>(() => ContentFolders.Library(content.Root, new ContentLimits { MaxFileBytes = 4096 }).Build("Big"));
        Assert.Contains("content/scenes/Big.json: the file is 5017 bytes, more than the limit of 4096", e.Problems.Single());
    }

    [Fact]
    public void Nesting_past_the_depth_limit_is_refused_with_its_line()
    {
        using var content = new TempContent();
        var deep = new StringBuilder("{ \"objects\": [\n");
        // Each turn opens an object and an array. With the two already open, the 32nd turn passes
        // a depth of 64, well before the text breaks off unclosed.
        for (var i = 0; i < 40; i++) deep.Append("{ \"name\": \"n\", \"children\": [\n");
        content.Scene("Deep", deep.ToString());
        var e = Assert.Throws<SceneLoadException>(() => ContentFolders.Library(content.Root).Build("Deep"));
        Assert.Matches(@"content/scenes/Deep\.json:\d+: not valid JSON: .*depth of 64", e.Problems.Single());
    }

    [Fact]
    public void More_objects_than_the_limit_is_one_problem()
    {
        using var content = new TempContent();
        var many = string.Join(",", Enumerable.Range(0, 30).Select(i => $"{{ \"name\": \"o{i}\" }}"));
        content.Scene("Many", $"{{ \"objects\": [{many}] }}");
        var e = Assert.Throws<SceneLoadException>(() => ContentFolders.Library(content.Root, new ContentLimits { MaxObjects = 25 }).Build("Many"));
        // Names count from o0, so o25 is the 26th object. Single also proves that o26 to o29 add
        // no lines of their own.
        Assert.Contains("o25: the scene has more than 25 objects", e.Problems.Single());
    }

    [Fact]
    public void Prefabs_that_multiply_stop_at_the_object_limit()
    {
        using var content = new TempContent();
        // Each level holds ten of the level below: 10^6 objects if nothing stopped it.
        for (var level = 0; level < 6; level++)
        {
            var children = level == 0 ? "" : string.Join(",", Enumerable.Range(0, 10).Select(_ => $"{{ \"prefab\": \"l{level - 1}\" }}"));
            content.Prefab("l" + level, $"{{ \"name\": \"x\", \"children\": [{children}] }}");
        }
        content.Scene("Bomb", "{ \"objects\": [ { \"prefab\": \"l5\" } ] }");
        var e = Assert.Throws<SceneLoadException>(() => ContentFolders.Library(content.Root, new ContentLimits { MaxObjects = 500 }).Build("Bomb"));
        // MaxObjects bounds the prefab instances of a scene too, and this message counts those
        // rather than objects.
        Assert.Contains(e.Problems, p => p.Contains("more than 500 prefab instances in one scene"));
    }

    [Fact]
    public void Prefabs_nested_past_the_depth_limit_are_refused()
    {
        using var content = new TempContent();
        // Each prefab holds the next, so d0 to d5 make a chain of six.
        for (var level = 0; level < 5; level++)
            content.Prefab("d" + level, $"{{ \"name\": \"x\", \"children\": [ {{ \"prefab\": \"d{level + 1}\" }} ] }}");
        content.Prefab("d5", "{ \"name\": \"end\" }");
        content.Scene("Nested", "{ \"objects\": [ { \"prefab\": \"d0\" } ] }");
        var library = ContentFolders.Library(content.Root, new ContentLimits { MaxPrefabDepth = 3 });
        var e = Assert.Throws<SceneLoadException>(() => library.Build("Nested"));
        Assert.Contains(e.Problems, p => p.Contains("prefabs nested deeper than 3"));
        // The same files pass under the default limits, so the lowered depth alone caused the
        // refusal.
        Assert.Empty(ContentFolders.Library(content.Root).Check("Nested"));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("a/b")]
    [InlineData("")]
    public void Scene_names_that_are_not_plain_file_names_are_refused(string name)
    {
        // A bad name is the caller's mistake, hence ArgumentException and not a SceneLoadException
        // with problem lines.
        Assert.Throws<ArgumentException>(() => ContentFolders.FixtureLibrary().BuilderFor(name));
    }
}
