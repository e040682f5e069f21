namespace CuddleClinic.Platform.Components;

/// <summary>
/// A component that hears the pointer on its object's collider: the press when the pointer goes down
/// over the object, a drag every frame while the pointer stays held, and the release, all delivered to
/// the object that was pressed even if its collider is disabled meanwhile.
/// </summary>
public interface IPointerTarget
{
    void OnPointerPress();
    void OnPointerDrag();
    void OnPointerRelease();
}
