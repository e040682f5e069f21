namespace CuddleClinic.Platform.Components;

/// <summary>A component that works every frame, after the pointer events of the frame.</summary>
public interface IFrameUpdate
{
    void OnFrame();
}
