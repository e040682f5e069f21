using CuddleClinic.Platform.Components;

namespace CuddleClinic.Scripts;

/// <summary>
/// Components the game keeps one of from the first scene that has it on (the exit panel, the grown-ups'
/// gate): every scene carries a copy, the first to wake up stays for the whole game, later copies go.
/// </summary>
internal static class GameWide
{
    /// <summary>
    /// Keeps <paramref name="component"/>'s object across scene switches, out of its scene's tree, when it
    /// is the first of its class; otherwise destroys the copy's object and answers false.
    /// </summary>
    public static bool KeepFirst<T>(T component) where T : Component
    {
        var runtime = component.Runtime;
        if (!runtime.Instances.Claim(component))
        {
            component.GameObject.Destroy();
            return false;
        }
        component.GameObject.SetParent(null);
        runtime.Scenes.MarkPersistent(component.GameObject);
        return true;
    }
}
