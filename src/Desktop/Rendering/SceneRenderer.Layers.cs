using CuddleClinic.Desktop.Art;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Particles;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CuddleClinic.Desktop.Rendering;

/// <summary>Particles in the world, and the canvas layer: images, labels, sliders and scroll bars.</summary>
internal sealed partial class SceneRenderer
{
    /// <summary>
    /// Multiplying a Color scales alpha along with the channels, which gives the premultiplied form
    /// that AlphaBlend expects. Both colours apply only to a bar part without art.
    /// </summary>
    private static readonly Color TrackColour = new Color(255, 250, 242) * 0.6f;
    private static readonly Color HandleColour = new Color(107, 74, 54) * 0.85f;

    /// <summary>
    /// Pixels per canvas unit, set at the start of DrawCanvas; CanvasToView and the control methods
    /// read it.
    /// </summary>
    private float _canvasScale;

    private void QueueExtraArt(Component c) => ExtraArtOf(c, _queueIfNew);

    /// <summary>
    /// Names are passed on unfiltered, empty ones included, so the callback has to cope with them.
    /// An image reports its pressed and disabled art too, so those are known before the state
    /// changes.
    /// </summary>
    private static void ExtraArtOf(Component c, Action<string> art)
    {
        switch (c)
        {
            case ParticleEmitter e: art(e.Sprite); break;
            case UiImage i: art(i.Sprite); art(i.PressedSprite); art(i.DisabledSprite); break;
            case UiSlider s: art(s.BackgroundSprite); art(s.FillSprite); break;
            case UiScrollBar b: art(b.TrackSprite); art(b.HandleSprite); break;
        }
    }

    private void QueueIfNew(string name)
    {
        if (name.Length == 0) return;
        // While QueueSceneArt gathers names for KeepOnly, nothing is queued, and inactive objects
        // count too, so their already loaded art is kept.
        if (_usedArt != null) { _usedArt.Add(name); return; }
        if (_sprites.TryGet(name, out _)) return;
        // Not shown yet: it loads when it first is (still kept by KeepOnly if an earlier scene loaded it),
        // its file looked at a couple of frames later (ExpectLateArt).
        if (!_deferring) _sprites.Queue(name);
    }

    private void DrawWorldExtra(Component c)
    {
        if (c is not ParticleEmitter e) return;
        PlainOrInView();
        var frame = Frame(e.Sprite);
        if (frame.IsPlaceholder) frame = _sprites.Disc; // a particle without art is a soft dot, not a grey box
        var src = frame.Source;
        var longest = MathF.Max(frame.WorldWidth, frame.WorldHeight);
        var origin = new Vector2(src.Width / 2f, src.Height / 2f);
        foreach (ref readonly var p in e.Particles)
        {
            var k = p.Size / longest * _ppu;
            var scale = new Vector2(k * frame.WorldWidth / src.Width, k * frame.WorldHeight / src.Height);
            _frame.Draw(frame, ToView(p.Position.X, p.Position.Y), src, Colours.Premultiplied(p.Color),
                -p.Rotation * (MathF.PI / 180f), origin, scale, SpriteEffects.None);
        }
    }

    /// <summary>The canvas: only the controls under <paramref name="under"/> when given, else all but the held-back layers.</summary>
    private void DrawCanvas(SceneObject? under = null)
    {
        _canvasScale = _view.Height / UiControl.CanvasHeight;
        for (var i = 0; i < _list.UiCount; i++)
        {
            var c = (UiControl)_list.Ui(i);
            if (under != null ? !IsUnder(c.GameObject, under) : IsHeldBack(c.GameObject)) continue;
            _frame.BeginItem(c);
            var clip = ClipOf(c);
            // In a list the width of the screen, on a window wider than the view: drawn into the window.
            var wide = clip is { } span && (span.X < _view.X || span.Right > _view.Right);
            if (wide) DrawInto(_window);
            if (clip is { } rect)
            {
                if (rect.Width <= 0 || rect.Height <= 0) { if (wide) DrawInto(_view); continue; }
                Use(BatchMode.Clipped, rect);
            }
            else Use(BatchMode.Plain);
            switch (c)
            {
                case UiImage { CoversScreen: true } cover: DrawCover(cover); break;
                case UiImage image: DrawImage(image); break;
                case UiLabel label: DrawLabel(label); break;
                case UiSlider slider: DrawSlider(slider); break;
                case UiScrollBar bar: DrawScrollBar(bar); break;
            }
            if (wide) DrawInto(_view);
            ItemsDrawn++;
        }
    }

    private bool IsHeldBack(SceneObject o)
    {
        for (var i = 0; i < _heldBack.Length; i++)
            if (_heldBack[i] is { } root && IsUnder(o, root)) return true;
        return false;
    }

    /// <summary>
    /// True for the root itself as well as for anything below it.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>A canvas point as a pixel of the view (of the window, while drawing into it).</summary>
    private Vector2 CanvasToView(float cx, float cy) => new(_origin.X + _view.Width / 2f + cx * _canvasScale, _origin.Y + _view.Height / 2f - cy * _canvasScale);

    /// <summary>The window rectangle a control shows through: the overlap of the scroll views it sits in, or null.</summary>
    private Rectangle? ClipOf(UiControl c)
    {
        Rectangle? clip = null;
        for (var o = c.GameObject.Parent; o != null; o = o.Parent)
        {
            var view = o.GetComponent<UiScrollView>();
            if (view == null || !view.IsActiveAndEnabled) continue;
            var centre = CanvasToView(view.CanvasPosition.X, view.CanvasPosition.Y);
            var size = view.CanvasSize * _canvasScale;
            var r = new Rectangle((int)(_view.X - _origin.X + centre.X - size.X / 2), (int)(_view.Y - _origin.Y + centre.Y - size.Y / 2), (int)size.X, (int)size.Y);
            // A list the width of the screen runs on to the window's edges.
            if (view.SpansWidth) r = new Rectangle(0, r.Y, _window.Width, r.Height);
            clip = clip is { } a ? Rectangle.Intersect(a, r) : r;
        }
        return clip;
    }

    private void DrawImage(UiImage image)
    {
        var name = image.DisplayedSprite;
        var frame = name.Length == 0 ? _sprites.Solid : Frame(name);
        var src = name.Length == 0 ? Inner(frame.Source) : frame.Source;
        var size = image.CanvasSize * _canvasScale;
        var centre = CanvasToView(image.CanvasPosition.X, image.CanvasPosition.Y);
        _frame.Draw(frame, centre, src, Colours.Premultiplied(image.DisplayedColor), -image.GameObject.EulerAngles.Z * (MathF.PI / 180f),
            new Vector2(src.Width / 2f, src.Height / 2f), new Vector2(size.X / src.Width, size.Y / src.Height), SpriteEffects.None);
    }

    /// <summary>A shade over the whole canvas, drawn over the whole window, bands included.</summary>
    private void DrawCover(UiImage image)
    {
        DrawInto(_window);
        Use(BatchMode.Plain);
        var name = image.DisplayedSprite;
        var frame = name.Length == 0 ? _sprites.Solid : Frame(name);
        // Inside a plain shade's art, so its own edge (or a transparent gutter) is never what is stretched.
        var src = Inner(frame.Source);
        _frame.Draw(frame, new Rectangle(0, 0, _window.Width, _window.Height), src, Colours.Premultiplied(image.DisplayedColor));
        DrawInto(_view);
    }

    private void DrawSlider(UiSlider slider)
    {
        var size = slider.CanvasSize * _canvasScale;
        var centre = CanvasToView(slider.CanvasPosition.X, slider.CanvasPosition.Y);
        var left = centre.X - size.X / 2;
        var back = slider.BackgroundSprite.Length == 0 ? null : Frame(slider.BackgroundSprite);
        DrawStretched(back, new Vector2(left, centre.Y), size.X, size.Y, 1f, Colours.Premultiplied(slider.BackgroundColor));
        if (slider.Value <= 0) return;
        var fill = slider.FillSprite.Length == 0 ? null : Frame(slider.FillSprite);
        // The fill is cropped as well as narrowed, so its art is uncovered rather than squashed:
        // at 0.25, a 200 pixel slider shows the left quarter of the art over 50 pixels.
        DrawStretched(fill, new Vector2(left, centre.Y), size.X * slider.Value, size.Y, slider.Value, Colours.Premultiplied(slider.FillColor));
    }

    /// <summary>A rectangle from a left-centre point: a sprite cropped to <paramref name="share"/> of its width, or a plain colour.</summary>
    private void DrawStretched(SpriteFrame? frame, Vector2 leftCentre, float width, float height, float share, Color colour)
    {
        if (width <= 0 || height <= 0) return;
        var f = frame ?? _sprites.Solid;
        var src = frame == null ? Inner(f.Source) : new Rectangle(f.Source.X, f.Source.Y, Math.Max(1, (int)(f.Source.Width * share)), f.Source.Height);
        _frame.Draw(f, leftCentre, src, colour, 0f, new Vector2(0, src.Height / 2f),
            new Vector2(width / src.Width, height / src.Height), SpriteEffects.None);
    }

    private void DrawScrollBar(UiScrollBar bar)
    {
        var size = bar.CanvasSize * _canvasScale;
        var centre = CanvasToView(bar.CanvasPosition.X, bar.CanvasPosition.Y);
        DrawBarPart(bar.TrackSprite, centre, size, TrackColour);
        // The handle keeps at least a twentieth of the track; at 1 it fills the track and has no
        // travel.
        var handle = Math.Clamp(bar.HandleSize, 0.05f, 1f);
        Vector2 at, handleSize;
        if (bar.Axis == ScrollAxis.Horizontal)
        {
            var travel = size.X * (1 - handle);
            // With a 200 pixel track and a handle of 0.25, travel is 150: value 0 puts the
            // handle's centre 75 left of the middle, flush with the track's end, and value 1 puts
            // it 75 right.
            at = new Vector2(centre.X - travel / 2 + bar.Value * travel, centre.Y);
            handleSize = new Vector2(size.X * handle, size.Y);
        }
        else
        {
            var travel = size.Y * (1 - handle);
            // View y grows downwards, so value 0 is the top of the track.
            at = new Vector2(centre.X, centre.Y - travel / 2 + bar.Value * travel);
            handleSize = new Vector2(size.X, size.Y * handle);
        }
        DrawBarPart(bar.HandleSprite, at, handleSize, HandleColour);
    }

    /// <summary>A part of a scroll bar: its art stretched over the rectangle, or a plain colour without art.</summary>
    private void DrawBarPart(string sprite, Vector2 centre, Vector2 size, Color plain)
    {
        var frame = sprite.Length == 0 ? _sprites.Solid : Frame(sprite);
        var src = sprite.Length == 0 ? Inner(frame.Source) : frame.Source;
        var colour = sprite.Length == 0 ? plain : Color.White;
        _frame.Draw(frame, centre, src, colour, 0f, new Vector2(src.Width / 2f, src.Height / 2f),
            new Vector2(size.X / src.Width, size.Y / src.Height), SpriteEffects.None);
    }

    private void DrawLabel(UiLabel label)
    {
        var text = label.Text;
        if (text.Length == 0) return;
        var fontSize = label.FontSize * MathF.Abs(label.GameObject.LossyScale.Y) * _canvasScale;
        var unit = VectorFont.UnitFor(fontSize);
        var stroke = MathF.Max(1.5f, VectorFont.StrokeFor(fontSize));
        var width = VectorFont.WidthOf(text) * unit;
        var size = label.CanvasSize * _canvasScale;
        var centre = CanvasToView(label.CanvasPosition.X, label.CanvasPosition.Y);
        var left = label.Alignment switch
        {
            UiTextAlignment.Left => centre.X - size.X / 2 + stroke,
            UiTextAlignment.Right => centre.X + size.X / 2 - stroke - width,
            _ => centre.X - width / 2,
        };
        var baseline = centre.Y + VectorFont.GlyphHeight * unit / 2;
        var pen = new StrokePen<FrameCommands>(_frame, _sprites, stroke, Colours.Premultiplied(label.Color));
        VectorFont.Stroke(text, new System.Numerics.Vector2(left, baseline), unit, ref pen);
    }
}
