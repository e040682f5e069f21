using CuddleClinic.Platform.Components;

namespace CuddleClinic.Platform.Tests.Input;

/// <summary>Writes "name press", "name drag" and "name release" into a shared log.</summary>
internal sealed class PointerLog : Component, IPointerTarget
{
    public List<string> Into { get; set; } = new();
    public Action<string>? OnEvent { get; set; }

    public void OnPointerPress() => Add("press");
    public void OnPointerDrag() => Add("drag");
    public void OnPointerRelease() => Add("release");

    private void Add(string kind)
    {
        Into.Add($"{GameObject.Name} {kind}");
        OnEvent?.Invoke(kind);
    }
}
