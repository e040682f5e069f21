using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts;

/// <summary>
/// The ads demo's log view: the newest lines of the game's log in a column of labels, the newest at
/// the bottom. A developer's tool; no scene of the game holds it.
/// </summary>
public sealed class AdsDemoLog : Component, IFrameUpdate
{
    /// <summary>The labels, top to bottom.</summary>
    public UiLabel[] lines = [];

    /// <summary>Game seconds between looks at the log.</summary>
    public float interval = 0.1f;

    private double _nextLook;
    private int _shown = -1;

    public void OnFrame()
    {
        var now = Runtime.Clock.Time;
        if (now < _nextLook) return;
        _nextLook = now + interval;
        var log = Runtime.Log.Lines;
        if (log.Count == _shown) return;
        _shown = log.Count;
        for (var i = 0; i < lines.Length; i++)
        {
            var label = lines[i];
            if (label == null) continue;
            var at = log.Count - lines.Length + i;
            label.Text = at >= 0 ? log[at] : "";
        }
    }
}
