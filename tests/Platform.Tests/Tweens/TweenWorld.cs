using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Tests.Core;

namespace CuddleClinic.Platform.Tests.Tweens;

/// <summary>A running game with an empty scene, for building objects in code.</summary>
internal sealed class TweenWorld : IDisposable
{
    public TweenWorld()
    {
        Runtime = TestGame.Start("t");
    }

    public GameRuntime Runtime { get; }

    public SceneObject Spawn(string name = "x") => Runtime.Scenes.Spawn(new SceneObject(name));

    /// <summary>Runs this many frames of 1/60 s.</summary>
    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Runtime.Step();
    }

    public void Dispose() => Runtime.Dispose();
}
