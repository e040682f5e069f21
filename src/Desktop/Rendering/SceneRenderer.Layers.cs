using CuddleClinic.Platform.Components;

namespace CuddleClinic.Desktop.Rendering;

internal sealed partial class SceneRenderer
{
    private void QueueExtraArt(Component c) { _ = c; }

    private void DrawWorldExtra(Component c) { _ = c; }

    private void DrawCanvas() { }
}
