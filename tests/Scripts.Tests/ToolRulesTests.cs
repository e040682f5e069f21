/*
 * Checks the tool table where the compiler cannot: operations are held as strings, so reflection
 * over level1 supplies the real method names to compare. Other tests hold each row to the calls
 * its kind needs and run sample scene objects through the zone lookup. They share no state.
 */
using System.Reflection;

namespace CuddleClinic.Scripts.Tests;

public class ToolRulesTests
{
    [Fact]
    public void Every_operation_the_table_names_is_a_public_operation_of_the_controller()
    {
        var operations = typeof(level1).GetMethods(BindingFlags.Public | BindingFlags.Instance).Select(m => m.Name).ToHashSet();
        // A row may lack a press or release call; OfType drops those nulls before the names are
        // looked up.
        var named = ToolRules.Rows.SelectMany(r => r.Contacts.Select(c => c.Operation)
                .Concat(new[] { r.PressCall?.Operation, r.ReleaseCall?.Operation }.OfType<string>()))
            .ToArray();

        // Assert.All passes on an empty sequence, so an empty table would otherwise go unnoticed.
        Assert.NotEmpty(named);
        Assert.All(named, name => Assert.Contains(name, operations));
    }

    [Fact]
    public void Each_kind_of_tool_has_what_using_it_needs()
    {
        Assert.All(ToolRules.Rows, row =>
        {
            switch (row.Kind)
            {
                case ToolKind.Placed or ToolKind.Rubbed:
                    // A tool that goes to the pet must make a contact there, and a button must not.
                    Assert.NotEmpty(row.Contacts);
                    Assert.Null(row.PressCall);
                    break;
                case ToolKind.Held:
                    // A held tool acts between two calls, so it needs both, whereas a pressed one
                    // must have no release call.
                    Assert.NotNull(row.PressCall);
                    Assert.NotNull(row.ReleaseCall);
                    Assert.True(row.StaysPut);
                    break;
                case ToolKind.Pressed:
                    Assert.NotNull(row.PressCall);
                    Assert.Null(row.ReleaseCall);
                    break;
            }
        });
    }

    [Fact]
    public void A_working_part_finds_its_zone_by_name_or_by_tag()
    {
        Assert.Equal(ObjectMatch.Name("dummyNose"), ToolRules.ZoneOf(Fixture.Obj("tissue")));
        Assert.Equal(ObjectMatch.Tag("Finish"), ToolRules.ZoneOf(Fixture.Obj("dirtCollider")));
        Assert.Equal(ObjectMatch.Name("plate"), ToolRules.ZoneOf(new Platform.Scene.SceneObject("tip") { Tag = "Done" }));
        Assert.Equal(ObjectMatch.Name("dummyMouth"), ToolRules.ZoneOf(new Platform.Scene.SceneObject("apple") { Tag = "band" }));
        // Null is the answer for an object without a zone.
        Assert.Null(ToolRules.ZoneOf(Fixture.Obj("bp2")));
    }
}
