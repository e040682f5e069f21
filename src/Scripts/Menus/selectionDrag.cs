using System.Numerics;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts;

/// <summary>
/// Lets a selection button be dragged about and glide home at 0.3 world units a frame; dragged onto
/// an object tagged "Finish", a button tagged "Respawn" is singled out by its scene's controller.
/// </summary>
public sealed class selectionDrag : Component, IFrameUpdate, IPointerTarget, IContactListener
{
    private const float GlidePerFrame = 0.3f;

    public bool isStop;
    public bool isDone;
    private Vector3 startPos;

    protected override void OnFirstRun()
    {
        startPos = GameObject.Position;
    }

    public void OnFrame()
    {
        if (isDone)
        {
            var pos = GameObject.Position;
            var to = startPos - pos;
            var distance = to.Length();
            var step = GlidePerFrame * UnitsPerWorldUnit();
            GameObject.Position = distance <= step ? startPos : pos + to / distance * step;
        }
        if (Vector3.DistanceSquared(GameObject.Position, startPos) < 1e-10f) isDone = false;
    }

    /// <summary>A button on the UI canvas measures in canvas units; it glides as fast as a world object would.</summary>
    private float UnitsPerWorldUnit() =>
        UiLayer.IsOnCanvas(GameObject) ? UiControl.CanvasHeight / Runtime.Scenes.Active.Camera.Height : 1f;

    public void OnPointerPress()
    {
        isDone = false;
        GameObject.SetPulse(false);
        startPos = GameObject.Position;
    }

    public void OnPointerDrag()
    {
        isDone = false;
        if (isStop) return;
        var pointer = Runtime.Pointer.PositionFor(GameObject);
        GameObject.Position = new Vector3(pointer.X, pointer.Y, GameObject.Position.Z);
        GameObject.SetPulse(false);
    }

    public void OnPointerRelease()
    {
        if (!isStop) isDone = true;
    }

    public void OnContactBegin(SceneObject other)
    {
        if (GameObject.Tag != "Respawn" || other.Tag != "Finish") return;
        if (Runtime.Scenes.ActiveName == "Selection1") selection1.Instance?.zoomInCuurBtn(GameObject);
        else selection2.Instance?.zoomInCuurBtn(GameObject);
    }

    public void OnContactPersist(SceneObject other) { }

    public void OnContactEnd(SceneObject other) { }
}
