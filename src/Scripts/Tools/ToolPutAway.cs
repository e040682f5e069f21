using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts;

/// <summary>
/// Puts a finished tool away: once a tool on a tray has done its work, it fades out of the room when the tray
/// moves on or the next tool is offered, so no used tool rides past the pet or lies in front of it.
/// A tool offered again later (the second rinse, the plucker's next splinter) comes back as it was.
/// The check-up's heart close-up goes the same way once the next tool comes.
/// </summary>
/// <remarks>
/// Only the drawing changes: the tool's sprites fade and are then not drawn. Its object stays active
/// where the steps left it, its colliders and stop flags are the steps' own, so the chain reads the
/// room as before. A tool counts as offered while it can be picked up (not stopped, collider on), and
/// as finished once it was offered and no longer is; one held or carried by the finger is never put away.
/// Everything it touches is looked up when the scene starts: a frame of play makes nothing.
/// </remarks>
public sealed class ToolPutAway : Component, IFrameUpdate
{
    /// <summary>How long a finished tool takes to fade away.</summary>
    public const float FadeTime = 0.35f;

    private sealed class Piece
    {
        public readonly List<SpriteDisplay> Sprites = new();
        public float[] Alpha = [];
        public bool[] Drawn = [];
        public level1DragTool? Tool;
        public BoxCollider? Box;
        public bool Worked;
        public bool StaysOut; // part of the room: watched for its offer, never put away
        public bool OfferedNow;
        public bool Away;
        public float Fade = -1; // 0..1 while fading, -1 otherwise
        public Piece? Companion; // pictures of the tool's step that go when it goes
    }

    private readonly List<Piece> _pieces = new();
    private Piece? _heartBubble;
    private SceneObject? _tray1, _tray2;
    private System.Numerics.Vector3 _tray1At, _tray2At;

    /// <summary>True once the tool has been put away (its sprites are not drawn).</summary>
    public bool IsAway(SceneObject tool)
    {
        foreach (var p in _pieces)
            if (p.Tool?.GameObject == tool) return p.Away;
        return false;
    }

    protected override void OnFirstRun()
    {
        var c = GameObject.GetComponent<level1>();
        if (c == null) return;
        // Tools on a tray only: the buttons that are part of the room (the bath's tap) stay, but
        // their offer, like any other, sends the finished tools away.
        if (c.toolParent != null) FindTools(c.toolParent);
        if (c.toolParent2 != null && c.toolParent2 != c.toolParent) FindTools(c.toolParent2);
        var roots = new List<SceneObject>();
        Runtime.Scenes.CollectRoots(roots);
        foreach (var r in roots) FindOthers(r, c);
        if (c.ZoomInStetho.Child(0) is { } bubble)
        {
            _heartBubble = new Piece();
            Collect(bubble, _heartBubble, stopAtTools: false);
            Seal(_heartBubble);
        }
        // The tufts the dryer raised are combed down with the comb's step, and go with it.
        if (c.comb != null && c.hairComb != null)
            foreach (var p in _pieces)
                if (p.Tool?.GameObject == c.comb)
                {
                    p.Companion = new Piece();
                    Collect(c.hairComb, p.Companion, stopAtTools: false);
                    Seal(p.Companion);
                }
        _tray1 = c.toolParent;
        _tray2 = c.toolParent2;
        _tray1At = _tray1?.LocalPosition ?? default;
        _tray2At = _tray2?.LocalPosition ?? default;
    }

    private void FindTools(SceneObject o)
    {
        var tool = o.GetComponent<level1DragTool>();
        if (tool != null)
        {
            var p = new Piece { Tool = tool, Box = o.GetComponent<BoxCollider>() };
            Collect(o, p, stopAtTools: true);
            // A tool that sits in a holder of its own (the tissue in its box) goes with its holder.
            var c = GameObject.GetComponent<level1>();
            if (c != null && ToolRules.RowOf(o)?.Pulser?.Invoke(c, o) is { } holder && holder != o && holder.GetComponent<SpriteDisplay>() is { } box)
                p.Sprites.Add(box);
            Seal(p);
            _pieces.Add(p);
        }
        for (var i = 0; i < o.ChildCount; i++) FindTools(o.GetChild(i));
    }

    private void FindOthers(SceneObject o, level1 c)
    {
        if (o == c.toolParent || o == c.toolParent2) return;
        if (o.GetComponent<level1DragTool>() is { } tool)
            _pieces.Add(new Piece { Tool = tool, Box = o.GetComponent<BoxCollider>(), StaysOut = true });
        for (var i = 0; i < o.ChildCount; i++) FindOthers(o.GetChild(i), c);
    }

    // A tool's picture is its own sprites and its children's, down to the next tool.
    private static void Collect(SceneObject o, Piece into, bool stopAtTools)
    {
        var sprite = o.GetComponent<SpriteDisplay>();
        if (sprite != null) into.Sprites.Add(sprite);
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (stopAtTools && child.GetComponent<level1DragTool>() != null) continue;
            Collect(child, into, stopAtTools);
        }
    }

    private static void Seal(Piece p)
    {
        p.Alpha = new float[p.Sprites.Count];
        p.Drawn = new bool[p.Sprites.Count];
    }

    public void OnFrame()
    {
        var trayMoved = Moved(_tray1, ref _tray1At) | Moved(_tray2, ref _tray2At);
        var offered = false;
        var held = Runtime.Pointer.Pressed;
        for (var i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            var tool = p.Tool!;
            var on = !tool.isStop && p.Box is { Enabled: true } && tool.GameObject.ActiveInHierarchy;
            if (on && !p.OfferedNow)
            {
                offered = true;
                p.Worked = true;
                if (p.Away || p.Fade >= 0) Bring(p);
            }
            p.OfferedNow = on;
        }

        if (trayMoved || offered)
        {
            for (var i = 0; i < _pieces.Count; i++)
            {
                var p = _pieces[i];
                if (p.Worked && !p.StaysOut && !p.OfferedNow && !p.Away && p.Fade < 0 && p.Tool!.GameObject != held && !p.Tool.IsCarried)
                    Start(p);
            }
            if (_heartBubble is { Away: false, Fade: < 0 } bubble && (bubble.Sprites.Count == 0 || bubble.Sprites[0].GameObject.ActiveInHierarchy))
                Start(bubble);
        }

        var step = Runtime.FrameDuration / FadeTime;
        for (var i = 0; i < _pieces.Count; i++)
        {
            Advance(_pieces[i], step);
            if (_pieces[i].Companion is { } companion) Advance(companion, step);
        }
        if (_heartBubble != null) Advance(_heartBubble, step);
    }

    private static bool Moved(SceneObject? tray, ref System.Numerics.Vector3 last)
    {
        if (tray == null) return false;
        var now = tray.LocalPosition;
        if (now == last) return false;
        last = now;
        return true;
    }

    private static void Start(Piece p)
    {
        if (p.Companion is { Away: false, Fade: < 0 } companion) Start(companion);
        for (var k = 0; k < p.Sprites.Count; k++)
        {
            p.Alpha[k] = p.Sprites[k].Color.A;
            p.Drawn[k] = p.Sprites[k].Visible;
        }
        p.Fade = 0;
    }

    private static void Advance(Piece p, float step)
    {
        if (p.Fade < 0) return;
        p.Fade = Math.Min(1, p.Fade + step);
        for (var k = 0; k < p.Sprites.Count; k++)
        {
            var s = p.Sprites[k];
            if (p.Fade < 1) s.Color = s.Color.WithAlpha(p.Alpha[k] * (1 - p.Fade));
            else
            {
                // Gone: not drawn, its own colour kept for when it comes back.
                s.Visible = false;
                s.Color = s.Color.WithAlpha(p.Alpha[k]);
            }
        }
        if (p.Fade >= 1)
        {
            p.Fade = -1;
            p.Away = true;
        }
    }

    /// <summary>A put-away tool offered again: drawn as it was before it went.</summary>
    private static void Bring(Piece p)
    {
        for (var k = 0; k < p.Sprites.Count; k++)
        {
            var s = p.Sprites[k];
            s.Color = s.Color.WithAlpha(p.Alpha[k]);
            s.Visible = p.Drawn[k];
        }
        p.Fade = -1;
        p.Away = false;
    }
}
