using CuddleClinic.Platform.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CuddleClinic.Desktop.Rendering;

// The bands around the 16:9 view on a screen of another shape (a 4:3 tablet, a tall phone). Black
// bands frame the game like a letterbox a child reads as "broken"; the room carrying on past the edge
// reads as the same room. The scene's backdrop (the first sprite in draw order that covers the whole
// view) is drawn into the bands as far as it reaches, and past its edges its outermost strip is
// stretched on: plain wall above, floor below, never a second copy of a clock or a window. Where even
// that ends, the camera's background colour, which the frame's clear put there, shows.
internal sealed partial class SceneRenderer
{
    /// <summary>How much of the view a sprite must cover, each way, to count as the scene's backdrop.</summary>
    private const float BackdropCover = 0.9f;

    /// <summary>The share of the backdrop, at each edge, that is stretched over the band beyond it.</summary>
    private const float EdgeStrip = 0.02f;

    private readonly Rectangle[] _bands = new Rectangle[4];

    private void DrawBands(Rectangle backBuffer)
    {
        var backdrop = FindBackdrop();
        if (backdrop == null) return;
        var frame = Frame(backdrop.Sprite);
        var o = backdrop.GameObject;
        var scale = o.LossyScale;
        var w = frame.WorldWidth * MathF.Abs(scale.X) * _ppu;
        var h = frame.WorldHeight * MathF.Abs(scale.Y) * _ppu;
        var centre = ToView(o.Position.X, o.Position.Y) + new Vector2(_view.X, _view.Y);
        var r = new Rectangle((int)MathF.Round(centre.X - w / 2), (int)MathF.Round(centre.Y - h / 2), (int)MathF.Round(w), (int)MathF.Round(h));
        var colour = Colours.Premultiplied(backdrop.Color);
        var src = frame.Source;
        var flip = backdrop.FlipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None;
        var sx = Math.Max(1, (int)(src.Width * EdgeStrip));
        var sy = Math.Max(1, (int)(src.Height * EdgeStrip));
        var leftStrip = new Rectangle(backdrop.FlipX ? src.Right - sx : src.X, src.Y, sx, src.Height);
        var rightStrip = new Rectangle(backdrop.FlipX ? src.X : src.Right - sx, src.Y, sx, src.Height);

        var n = 0;
        if (_view.Y > 0) _bands[n++] = new Rectangle(0, 0, backBuffer.Width, _view.Y);
        if (_view.Bottom < backBuffer.Height) _bands[n++] = new Rectangle(0, _view.Bottom, backBuffer.Width, backBuffer.Height - _view.Bottom);
        if (_view.X > 0) _bands[n++] = new Rectangle(0, _view.Y, _view.X, _view.Height);
        if (_view.Right < backBuffer.Width) _bands[n++] = new Rectangle(_view.Right, _view.Y, backBuffer.Width - _view.Right, _view.Height);

        for (var b = 0; b < n; b++)
        {
            Begin(BatchMode.Clipped, _bands[b]);
            _batch.Draw(frame.Texture, r, src, colour, 0f, Vector2.Zero, flip, 0f);
            if (r.Top > 0)
                _batch.Draw(frame.Texture, new Rectangle(r.X, 0, r.Width, r.Top), new Rectangle(src.X, src.Y, src.Width, sy), colour, 0f, Vector2.Zero, flip, 0f);
            if (r.Bottom < backBuffer.Height)
                _batch.Draw(frame.Texture, new Rectangle(r.X, r.Bottom, r.Width, backBuffer.Height - r.Bottom), new Rectangle(src.X, src.Bottom - sy, src.Width, sy), colour, 0f, Vector2.Zero, flip, 0f);
            if (r.Left > 0)
                _batch.Draw(frame.Texture, new Rectangle(0, r.Y, r.Left, r.Height), leftStrip, colour);
            if (r.Right < backBuffer.Width)
                _batch.Draw(frame.Texture, new Rectangle(r.Right, r.Y, backBuffer.Width - r.Right, r.Height), rightStrip, colour);
        }
        End();
    }

    private SpriteDisplay? FindBackdrop()
    {
        for (var i = 0; i < _list.WorldCount; i++)
        {
            if (_list.World(i) is not SpriteDisplay s) continue;
            if (!_sprites.TryGet(s.Sprite, out var f) || f.IsPlaceholder) continue;
            var scale = s.GameObject.LossyScale;
            if (f.WorldWidth * MathF.Abs(scale.X) >= _camera.Width * BackdropCover
                && f.WorldHeight * MathF.Abs(scale.Y) >= _camera.Height * BackdropCover
                && s.GameObject.EulerAngles.Z == 0)
                return s;
        }
        return null;
    }
}
