using System.Numerics;
using System.Reflection;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Mathematics;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.UI;

/// <summary>
/// A button: a click (press and release on the button) calls an operation by name on a component of
/// its target object, with an optional text argument.
/// </summary>
/// <remarks>
/// The operation runs on the release. <see cref="UiLayer.LastClicked"/> is set to the button's object
/// before it runs, and the trace records a call of the operation's name. A button that is not
/// <see cref="Interactable"/> ignores clicks.
/// </remarks>
public sealed class UiButton : UiControl
{
    private Component? _boundComponent;
    private MethodInfo? _boundMethod;
    // The bound operation as a call made at the scene's load: a click in play allocates nothing.
    private Action? _boundCall;
    private Action<string>? _boundCallWithArgument;
    // The operation's name for the trace, read at the binding: reflection makes the text at its first read.
    private string _boundName = "";

    public bool Interactable { get; set; } = true;

    /// <summary>True while the pointer that pressed the button is held over it.</summary>
    public bool IsPressed { get; private set; }

    public Rgba NormalTint { get; set; } = Rgba.White;
    public Rgba PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Rgba DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The tint the button's images are drawn with now.</summary>
    public Rgba Tint => !Interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    public SceneObject? Target { get; private set; }
    public string? Operation { get; private set; }
    public string? Argument { get; private set; }

    /// <summary>Why the last <see cref="Bind(SceneObject?, string, string?)"/> failed; null when it succeeded.</summary>
    public string? BindProblem { get; private set; }

    public bool IsBound => _boundMethod != null;

    /// <summary>Raised on every click, after the bound operation.</summary>
    public event Action<UiButton>? Clicked;

    /// <summary>
    /// Binds the click to a public instance method named <paramref name="operation"/> of one of the
    /// target's components: one taking no parameter when there is no argument, one taking a string
    /// when there is. The first component in order that has one wins.
    /// </summary>
    public bool Bind(SceneObject? target, string operation, string? argument, out string reason)
    {
        _boundComponent = null;
        _boundMethod = null;
        _boundCall = null;
        _boundCallWithArgument = null;
        Target = target;
        Operation = operation;
        Argument = argument;
        if (target == null)
        {
            reason = $"button has no target object for operation \"{operation}\"";
            BindProblem = reason;
            return false;
        }
        Type[] parameters = argument == null ? Type.EmptyTypes : [typeof(string)];
        foreach (var comp in target.Components)
        {
            var method = comp.GetType().GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, null, parameters, null);
            if (method == null) continue;
            _boundComponent = comp;
            _boundMethod = method;
            _boundName = method.Name;
            if (method.ReturnType == typeof(void))
            {
                if (argument == null) _boundCall = method.CreateDelegate<Action>(comp);
                else _boundCallWithArgument = method.CreateDelegate<Action<string>>(comp);
            }
            reason = "";
            BindProblem = null;
            return true;
        }
        reason = argument == null
            ? $"no component of \"{target.Path}\" has a public operation \"{operation}\" without parameters"
            : $"no component of \"{target.Path}\" has a public operation \"{operation}\" taking one text argument";
        BindProblem = reason;
        return false;
    }

    public bool Bind(SceneObject? target, string operation, string? argument = null) =>
        Bind(target, operation, argument, out _);

    /// <summary>Clicks the button as if pressed and released on it.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Runtime.Ui.LastClicked = GameObject;
        if (_boundMethod != null && _boundComponent != null)
        {
            Runtime.Trace.Call(_boundName);
            // The scene's own copy of a one-of-its-kind controller (the ad controller) gave way to the one kept from an earlier scene.
            var component = Runtime.Instances.LiveInPlaceOf(_boundComponent) ?? _boundComponent;
            if (ReferenceEquals(component, _boundComponent) && (_boundCall != null || _boundCallWithArgument != null))
            {
                try
                {
                    if (_boundCall != null) _boundCall();
                    else _boundCallWithArgument!(Argument!);
                }
                catch (Exception e)
                {
                    Runtime.ReportError($"button operation {_boundMethod.Name}", e);
                }
            }
            else
            {
                try
                {
                    _boundMethod.Invoke(component, _boundMethod.GetParameters().Length == 0 ? null : [Argument]);
                }
                catch (TargetInvocationException e)
                {
                    Runtime.ReportError($"button operation {_boundMethod.Name}", e.InnerException ?? e);
                }
            }
        }
        try { Clicked?.Invoke(this); }
        catch (Exception e) { Runtime.ReportError("button click", e); }
    }

    internal override bool HandlesPointer => true;

    internal override void PointerDown(Vector2 canvas) => IsPressed = Interactable;

    internal override void PointerDrag(Vector2 canvas) => IsPressed = Interactable && ContainsCanvasPoint(canvas);

    internal override void PointerUp(Vector2 canvas, bool over)
    {
        IsPressed = false;
        if (over) Click();
    }

    internal override void PointerCancel() => IsPressed = false;
}
