// Until the platform's UI controls land: the two the activity controller needs, as small as they go.
// This file goes when they do.
namespace CuddleClinic.Platform.UI;

public sealed class UiSlider : UiControl
{
    private float _value;

    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

public sealed class UiLabel : UiControl
{
    public string Text { get; set; } = "";
}
