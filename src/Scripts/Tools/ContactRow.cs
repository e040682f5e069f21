using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts;

/// <summary>
/// One contact rule: when <see cref="Own"/> (the object carrying <see cref="level1Collider"/>) touches
/// <see cref="Other"/>, on the contact's first physics step or on every one while it lasts, the
/// controller's <see cref="Operation"/> is called with the two objects.
/// </summary>
public sealed record ContactRow(
    ObjectMatch Own,
    ObjectMatch Other,
    bool OnEveryStep,
    string Operation,
    Action<level1, SceneObject, SceneObject> Call);
