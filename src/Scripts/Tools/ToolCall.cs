using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts;

/// <summary>An operation of the controller called by a button, with the name the trace reports.</summary>
public sealed record ToolCall(string Operation, Action<level1, SceneObject> Call);
