using CuddleClinic.Platform.Diagnostics;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Components;

/// <summary>One call made on the components of an object that take it (a press, a contact).</summary>
public interface IComponentCall<in T> where T : class
{
    void Call(T target);

    /// <summary>What the call is, for the error report: "pointer press", "contact begin".</summary>
    string What { get; }
}

/// <summary>
/// Tells an object's components of something: each live, enabled component that takes the call gets
/// it, in their order on the object, and one that throws is reported without stopping the others.
/// </summary>
public static class ComponentCalls
{
    public static void Tell<T, TCall>(SceneObject obj, TCall call, ErrorSink errors)
        where T : class where TCall : struct, IComponentCall<T>
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (comp is not T target || !comp.IsActiveAndEnabled) continue;
            try { call.Call(target); }
            catch (Exception e) { errors.Report($"{comp.GetType().Name} {call.What}", e); }
        }
    }
}
