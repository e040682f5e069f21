using System.Numerics;
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Particles;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts;

/// <summary>
/// The small moves every activity makes on the objects of its scene. Each one takes an object the
/// content may have left empty (or a child index the content may not have), and then does nothing.
/// </summary>
internal static class SceneSteps
{
    /// <summary>Child <paramref name="index"/> counted from 0, or null when there is no such child.</summary>
    public static SceneObject? Child(this SceneObject? obj, int index) =>
        obj != null && index >= 0 && index < obj.ChildCount ? obj.GetChild(index) : null;

    /// <summary>Element <paramref name="index"/> of a list the content fills, or null outside it.</summary>
    public static T? At<T>(this T?[]? list, int index) where T : class =>
        list != null && index >= 0 && index < list.Length ? list[index] : null;

    public static void Show(this SceneObject? obj) => obj?.SetActive(true);

    public static void Hide(this SceneObject? obj) => obj?.SetActive(false);

    /// <summary>Switches the object's box collider on or off.</summary>
    public static void SetBoxCollider(this SceneObject? obj, bool on)
    {
        var box = obj?.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = on;
    }

    /// <summary>Switches the object's idle pulse (its <see cref="ScaleHelper2"/>) on or off.</summary>
    public static void SetPulse(this SceneObject? obj, bool on)
    {
        var pulse = obj?.GetComponent<ScaleHelper2>();
        if (pulse != null) pulse.Enabled = on;
    }

    /// <summary>Sets <see cref="level1DragTool.isStop"/> on the object's drag component.</summary>
    public static void SetStop(this SceneObject? obj, bool stop)
    {
        var drag = obj?.GetComponent<level1DragTool>();
        if (drag != null) drag.isStop = stop;
    }

    /// <summary>Turns the object to <paramref name="degrees"/> about z (x and y turns 0).</summary>
    public static void SetTurn(this SceneObject? obj, float degrees)
    {
        if (obj != null) obj.EulerAngles = new Vector3(0, 0, degrees);
    }

    public static void SetLocalScale(this SceneObject? obj, Vector3 scale)
    {
        if (obj != null) obj.LocalScale = scale;
    }

    /// <summary>
    /// Shows or hides the object's own sprite, leaving the object and its children alone. Showing also
    /// switches the sprite component on, in case the content switched it off rather than hiding it.
    /// </summary>
    public static void SetSpriteVisible(this SceneObject? obj, bool visible)
    {
        var sprite = obj?.GetComponent<SpriteDisplay>();
        if (sprite == null) return;
        sprite.Visible = visible;
        if (visible) sprite.Enabled = true;
    }

    public static void SetSortingOrder(this SceneObject? obj, int order)
    {
        var sprite = obj?.GetComponent<SpriteDisplay>();
        if (sprite != null) sprite.SortingOrder = order;
    }

    public static void PlayEmitter(this SceneObject? obj) => obj?.GetComponent<ParticleEmitter>()?.Play();

    public static void StopEmitter(this SceneObject? obj) => obj?.GetComponent<ParticleEmitter>()?.Stop();

    /// <summary>Plays the object's animation clip.</summary>
    public static void PlayClip(this SceneObject? obj) => obj?.GetComponent<AnimationPlayer>()?.Play();

    /// <summary>Plays one of the object's named animation clips.</summary>
    public static void PlayClip(this SceneObject? obj, string name) => obj?.GetComponent<AnimationPlayer>()?.Play(name);

    public static void StopClip(this SceneObject? obj) => obj?.GetComponent<AnimationPlayer>()?.Stop();

    /// <summary>Plays a state on the object's animator.</summary>
    public static void PlayState(this SceneObject? obj, string state) => obj?.GetComponent<Animator>()?.Play(state);
}
