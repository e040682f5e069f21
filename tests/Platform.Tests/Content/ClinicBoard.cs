/*
 * Offers tests a component with references, collections, enums, vectors and plain values to fill,
 * and methods that leave a trace when called. Tests can then read back what was set and which
 * methods ran.
 */
using System.Numerics;
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Mathematics;
using CuddleClinic.Platform.Particles;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Tweens;

namespace CuddleClinic.Platform.Tests.Content;

/// <summary>A controller-like component with one field of every kind a scene file can fill.</summary>
public sealed class ClinicBoard : Component
{
    /// <summary>
    /// Single references stay null until filled, while the arrays and lists below start empty and
    /// can be walked at once.
    /// </summary>
    public SceneObject? coin;
    public SoundSource? coinsSound;
    public SceneObject[] Animals = Array.Empty<SceneObject>();
    public List<SceneObject> tools = new();
    public ParticleEmitter[] explosion = Array.Empty<ParticleEmitter>();
    public ClinicTool? firstTool;
    public Ease ease;
    public LoopMode loop;
    public Vector3 parkAt;
    public Vector2 offset;
    public Rgba cl;
    public int count;
    public float fillValue;
    public bool isStop;
    public string title = "";
    public float? optional;

    public string Label { get; set; } = "";
    /// <summary>
    /// Without a setter, this dictionary and the lists below can only be filled in place, not
    /// replaced.
    /// </summary>
    public Dictionary<string, float> Weights { get; } = new();
    public List<int> Steps { get; } = new();

    /// <summary>
    /// Holds calls in order with their argument: Take(3) adds "Take:3".
    /// </summary>
    public List<string> Calls { get; } = new();

    public void GoToSelection() => Calls.Add("GoToSelection");

    public void Next(string levelName) => Calls.Add("Next:" + levelName);

    public void Take(int n) => Calls.Add("Take:" + n);
}
