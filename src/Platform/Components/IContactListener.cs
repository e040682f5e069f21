using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Components;

/// <summary>
/// A component that hears trigger contacts of its object's colliders with other colliders. Begin comes
/// on the first fixed step of an overlap, persist on every further step, end when they part or one
/// collider is disabled or hidden. The argument is the other object.
/// </summary>
public interface IContactListener
{
    void OnContactBegin(SceneObject other);
    void OnContactPersist(SceneObject other);
    void OnContactEnd(SceneObject other);
}
