using System.Globalization;
using System.Numerics;
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.UI;
using CuddleClinic.Scripts.Tests.Checkup;

namespace CuddleClinic.Scripts.Tests.Aids;

/// <summary>
/// The check-up room with one tool of each kind offered on its own: the tissue (rubbed), the
/// thermometer (placed), the blood-pressure bulb (held) and a tapped button, "machine" (pressed),
/// which the room carries beside its own tools.
/// </summary>
internal static class AidRoom
{
    public static readonly TheoryData<string, ToolKind> OneOfEachKind = new()
    {
        { "tissue", ToolKind.Rubbed },
        { "thermoMeter", ToolKind.Placed },
        { "bp2", ToolKind.Held },
        { "machine", ToolKind.Pressed },
    };

    /// <summary>The room, with <paramref name="tool"/> the only tool on offer, a second after it was offered.</summary>
    public static CheckupRoom Offering(string tool, Action<CheckupRoom>? before = null)
    {
        var room = CheckupRoom.Start(extra: r =>
        {
            var machine = r.Add("machine", 3, -1);
            machine.AddComponent(new SpriteDisplay { Sprite = "tools/machine", SortingOrder = 30 });
            machine.AddComponent(new BoxCollider { Size = new Vector2(1, 1), Enabled = false });
            machine.AddComponent(new level1DragTool { isStop = true });
            return machine;
        });
        before?.Invoke(room);
        room.Until("tissueBoxCome");
        for (var i = 0; i < 120 && !ToolReach.IsOffered(room["tissue"]); i++) room.Frames(1);
        Assert.True(ToolReach.IsOffered(room["tissue"]), "the tissue was never offered");
        if (tool != "tissue")
        {
            level1.LockTool(room["tissue"]);
            room["tissue"].Parent.SetPulse(false);
            switch (tool)
            {
                case "bp2":
                    room["bp3"].SetActive(true);
                    room["bp2"].SetBoxCollider(true);
                    room["bp2"].SetStop(false);
                    break;
                case "machine":
                    room["machine"].SetBoxCollider(true);
                    room["machine"].SetStop(false);
                    break;
                default:
                    level1.ReadyTool(room[tool]);
                    break;
            }
        }
        room.Frames(1);
        return room;
    }

    public static IReadOnlyList<string> Hints(CheckupRoom room) =>
        room.Rt.Trace.Events.Where(e => e.Kind == "hint").Select(e => e.Name!).ToList();

    /// <summary>
    /// Everything a step could have set, object by object: shown or not, where (in its parent, as the
    /// pulse scales the tool it marks), colliders, the drag
    /// state, pulses, sprite colours; then the bar, the coins and the hand indicator. The hint's own
    /// hand and copy, and the pet's blush, are left out: they are the aids' own.
    /// </summary>
    public static string State(CheckupRoom room)
    {
        var lines = new List<string>();
        var inv = CultureInfo.InvariantCulture;
        room.Rt.ForEachObject(o =>
        {
            if (o.Name is "hintHand" or "hintTool" or "cheek") return;
            var line = $"{o.Path} {o.ActiveSelf} {o.LocalPosition.X.ToString("0.000", inv)},{o.LocalPosition.Y.ToString("0.000", inv)}";
            foreach (var c in o.Components)
            {
                line += c switch
                {
                    Collider col => $" col:{col.Enabled}",
                    level1DragTool d => $" stop:{d.isStop}",
                    ScaleHelper2 p => $" pulse:{p.Enabled}",
                    SpriteDisplay s => $" sprite:{s.Enabled}:{s.Color}",
                    SoundSource snd => $" sound:{snd.IsPlaying}",
                    _ => "",
                };
            }
            lines.Add(line);
        });
        lines.Add($"bar {room.Bar.Value} fill {room.C.fillValue} coins {room.Stored} hand {room.Hand.ActiveSelf}");
        return string.Join("\n", lines);
    }
}
