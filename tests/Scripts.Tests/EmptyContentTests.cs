/*
 * Runs the controller with empty fields through time and through its public methods, and checks
 * that its scene start is not repeated. The first test lets each working state run before calling
 * the methods, so the timed work meets the empty fields too.
 */
using System.Reflection;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts.Tests;

/// <summary>
/// Content may leave any field of the controller empty: nothing the controller does may fail on it,
/// in any activity scene, whichever operation is called.
/// </summary>
public class EmptyContentTests
{
    /// <summary>
    /// Matched by name: a renamed method would no longer be skipped and the loop would call it.
    /// </summary>
    private static readonly string[] LeavesTheScene = ["Next", "GoToSelection", "GoTolevel1"];

    [Theory]
    [InlineData("level1")]
    [InlineData("level2")]
    [InlineData("level3")]
    [InlineData("level4")]
    public void A_controller_with_every_field_empty_runs_and_answers_every_operation(string scene)
    {
        using var f = Fixture.Start(scene, bare: true, beforeLoad: rt => rt.Settings.SetInt("characterSelected", 5));
        var c = f.Ctrl;
        c.isBpWorking = true;
        f.Frames(600);
        c.isBpWorking = false;
        c.isMaskWorking = true;
        f.Frames(600);
        c.isMaskWorking = false;
        c.isShowerWorking = true;
        f.Frames(600);

        // Methods are found by reflection, so a new public one is covered without touching this
        // test. Inherited methods and property accessors are left out.
        var operations = typeof(level1).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => !m.IsSpecialName && !LeavesTheScene.Contains(m.Name));
        foreach (var op in operations)
        {
            // Object parameters get a fresh stray object, integers get 1 and anything else gets
            // null.
            var args = op.GetParameters().Select(p => p.ParameterType == typeof(SceneObject)
                ? (object)new SceneObject("stray")
                : p.ParameterType == typeof(int) ? 1 : null).ToArray();
            op.Invoke(c, args);
            f.Frames(5);
        }
        // Gives work that the calls started with a delay time to run and fail.
        f.Frames(1200);
        Assert.Equal(0, f.Rt.ErrorCount);
        Assert.Empty(f.Rt.Log.Lines);
    }

    [Fact]
    public void Scene_start_happens_once_even_when_the_controller_is_hidden_and_shown_again()
    {
        using var f = Fixture.Start();
        f.Controller.SetActive(false);
        f.Frames(2);
        f.Controller.SetActive(true);
        f.Frames(2);
        Assert.Equal(1, f.SequencesStarted("adLoad"));
        Assert.Same(f.Ctrl, level1.Instance);
    }
}
