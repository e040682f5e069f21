using CuddleClinic.Desktop.Art;
using CuddleClinic.Desktop.Rendering;
using CuddleClinic.Scripts;
using CuddleClinic.Platform.Ads;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Runner.Ads;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework;
using NumVector2 = System.Numerics.Vector2;

namespace CuddleClinic.Desktop.Ads;

/// <summary>
/// Draws what the ad network has on screen, over the game: the house banner across the top of the
/// view, a full-screen house ad with its "Ad" badge and big close button (greyed, with a ring that
/// runs down, until the ad can close), and the ad inspector's panel. The house ads are pictures of
/// the clinic's own pets; nothing is fetched and nothing leaves the machine. While a child plays with
/// the keys, the focus ring is drawn here around the close button, the one thing a key can press.
/// </summary>
/// <remarks>
/// Drawn after the game's layers each frame. A steady frame allocates nothing: sprite names are
/// constants, and the inspector's lines are rebuilt only when what they report changes.
/// </remarks>
internal sealed class AdOverlay : IDisposable
{
    public const string BannerArt = "ads/house_banner";
    public const string PetsArt = "ads/house_pets";
    public const string RewardArt = "ads/house_reward";
    public const string CloseArt = "ui/btn_close";

    private static readonly string[] Portraits =
    [
        "pets/cat/portrait", "pets/puppy/portrait", "pets/bunny/portrait", "pets/bear/portrait",
        "pets/piglet/portrait", "pets/fox/portrait", "pets/duck/portrait",
    ];

    private static readonly Color Ink = new(59, 42, 32);
    private static readonly Color Milk = new(255, 250, 242);
    private static readonly Color BadgeYellow = new(255, 201, 60);
    private static readonly Color RingLit = new(255, 250, 242);
    private static readonly Color RingDim = new Color(59, 42, 32) * 0.35f;
    private const int RingDots = 24;

    private readonly GraphicsDevice _device;
    private readonly SpriteLibrary _sprites;
    private readonly SpriteBatch _batch;
    private readonly InspectorText _inspector = new();
    private GameRuntime? _ringFor;
    private bool _ringPressed;

    public AdOverlay(GraphicsDevice device, SpriteLibrary sprites)
    {
        _device = device;
        _sprites = sprites;
        _batch = new SpriteBatch(device);
        QueueArt();
    }

    // Only what the banner shows joins the first batch. The full-screen pictures and the pets only they
    // show are a whole screen of atlas pixels that most runs never show: each loads on the frame it is
    // first drawn (see FrameOf).
    private void QueueArt()
    {
        foreach (var name in Art) _sprites.Queue(name);
    }

    /// <summary>The art the overlay asks for when it is made, in that order (a start prepares it early).</summary>
    internal static IEnumerable<string> Art
    {
        get
        {
            yield return BannerArt;
            yield return CloseArt;
            for (var i = 0; i < BannerPets; i++) yield return Portraits[i];
        }
    }

    /// <summary>How many pets peep up along the banner (the first of <see cref="Portraits"/>).</summary>
    private const int BannerPets = 4;

    /// <summary>Draws whatever ads are on screen.</summary>
    public void Draw(GameRuntime runtime, AdPointerGate gate, Rectangle backBuffer)
    {
        var ads = runtime.Ads;
        var banner = gate.Banner;
        var full = ads.ShowingFullScreen;
        if (banner == null && full == null && !ads.InspectorOpen) return;
        if (_sprites.HasQueued) _sprites.LoadQueued();

        var layout = gate.Layout;
        var time = (float)runtime.Clock.Time;
        _device.Viewport = new Viewport(backBuffer);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        if (banner != null && full == null) DrawBanner(layout, banner, time);
        var focus = runtime.Instances.Get<KeyFocus>();
        _ringFor = focus is { OnAdClose: true } ? runtime : null;
        _ringPressed = focus is { PressingAdClose: true };
        if (full != null)
        {
            // On a window that is not 16:9 the room would show beside the ad: a plain paper frame goes
            // round it instead, so the ad reads as one picture covering the game.
            if (backBuffer.Width > layout.View.Width + 1 || backBuffer.Height > layout.View.Height + 1)
                DrawRect(new RectangleF(0, 0, backBuffer.Width, backBuffer.Height), Milk);
            DrawFullScreen(layout, full, gate.ClosePressed || _ringPressed, runtime.Clock.Time, !ads.InspectorOpen);
        }
        if (ads.InspectorOpen) DrawInspector(layout, ads);
        _batch.End();
    }

    /// <summary>
    /// The keys' focus ring, on the one thing a key can press while the ad is up: its close button.
    /// It is drawn under the button, as a plate the button sits on, so the countdown stays in sight
    /// however small the window; it keeps inside the view where the button is near its corner.
    /// </summary>
    private void DrawKeyRing(AdLayout layout, NumVector2 centre)
    {
        if (_ringFor == null) return;
        var across = (AdLayout.CloseRadius + 14) * 2 * layout.Scale;
        var room = MathF.Min(layout.View.Right - centre.X, centre.Y - layout.View.Y);
        FocusRingOverlay.DrawRing(_batch, _sprites, _ringFor, centre, new NumVector2(across, across), _ringPressed, room);
    }

    // ---------------------------------------------------------------- banner

    private void DrawBanner(AdLayout layout, AdBanner banner, float time)
    {
        var strip = layout.Banner(banner.Size);
        DrawArt(BannerArt, strip, Color.White);
        // Four pets peep up along the strip, bobbing gently out of step.
        var h = strip.Height * 0.92f;
        for (var i = 0; i < BannerPets; i++)
        {
            var x = strip.X + strip.Width * (0.22f + i * 0.16f);
            var bob = MathF.Sin(time * 2.2f + i * 1.3f) * strip.Height * 0.03f;
            DrawFitted(Portraits[i], new NumVector2(x, strip.Bottom - h / 2 - strip.Height * 0.04f + bob), h, Color.White);
        }
        var badgeH = MathF.Min(strip.Height * 0.5f, 40 * layout.Scale);
        DrawBadge(new RectangleF(strip.X + 10 * layout.Scale, strip.Y + 8 * layout.Scale, badgeH * 1.8f, badgeH));
    }

    // ---------------------------------------------------------------- full-screen ads

    private void DrawFullScreen(AdLayout layout, FullScreenAd ad, bool pressed, double now, bool focused)
    {
        var view = layout.View;
        var rewarded = ad.IsRewarded;
        DrawArt(rewarded ? RewardArt : PetsArt, view, Color.White);

        var time = (float)now;
        var s = layout.Scale;
        if (rewarded)
        {
            // Three pets cheer around the treasure in the middle of the picture.
            for (var i = 0; i < 3; i++)
            {
                var x = view.X + view.Width * (0.2f + i * 0.3f);
                if (i == 1) continue;
                var hop = MathF.Max(0, MathF.Sin(time * 3f + i)) * 30 * s;
                DrawFitted(Portraits[i + 3], new NumVector2(x, view.Bottom - 300 * s - hop), 440 * s, Color.White);
            }
        }
        else
        {
            // The seven pets in a row, each hopping in turn.
            for (var i = 0; i < Portraits.Length; i++)
            {
                var x = view.X + view.Width * (i + 1) / (Portraits.Length + 1f);
                var hop = MathF.Max(0, MathF.Sin(time * 3f - i * 0.9f)) * 36 * s;
                DrawFitted(Portraits[i], new NumVector2(x, view.Bottom - 270 * s - hop), 330 * s, Color.White);
            }
        }

        DrawBadge(layout.Badge);
        if (focused) DrawKeyRing(layout, layout.CloseCentre);
        DrawClose(layout, ad, pressed, now);
    }

    private void DrawClose(AdLayout layout, FullScreenAd ad, bool pressed, double now)
    {
        var s = layout.Scale;
        var centre = layout.CloseCentre;
        var radius = AdLayout.CloseRadius * s;
        var canClose = ad.CanClose;
        // A milk ring behind the button keeps it clear against any picture.
        DrawDisc(centre, (radius + 14 * s) * 2, Milk);
        var size = radius * 2 * (pressed && canClose ? 0.92f : 1f);
        DrawFitted(CloseArt, ToXna(centre), size, canClose ? Color.White : new Color(150, 150, 150) * 0.75f);
        if (canClose) return;

        // A ring of dots runs down until the button works.
        var delay = Math.Max(1e-3, ad.CloseButtonDelay);
        var left = Math.Clamp(1 - (now - ad.ShownAt) / delay, 0, 1);
        var lit = (int)Math.Ceiling(left * RingDots);
        var ring = radius + 7 * s;
        for (var i = 0; i < RingDots; i++)
        {
            var a = -MathF.PI / 2 + i * (MathF.Tau / RingDots);
            var p = new NumVector2(centre.X + MathF.Cos(a) * ring, centre.Y + MathF.Sin(a) * ring);
            DrawDisc(p, (i < lit ? 15 : 8) * s, i < lit ? Ink : RingDim);
        }
    }

    /// <summary>The small yellow plate with the word "AD": for the grown-ups.</summary>
    private void DrawBadge(RectangleF r)
    {
        var border = MathF.Max(2, r.Height * 0.08f);
        DrawRect(r, Ink);
        DrawRect(new RectangleF(r.X + border, r.Y + border, r.Width - 2 * border, r.Height - 2 * border), BadgeYellow);
        DrawText("AD", r.Centre, r.Height * 0.62f, Ink);
    }

    // ---------------------------------------------------------------- inspector

    private void DrawInspector(AdLayout layout, AdNetwork ads)
    {
        var s = layout.Scale;
        DrawRect(layout.View, new Color(0, 0, 0) * 0.45f);
        var panel = layout.Inspector;
        DrawRect(panel, Ink);
        var b = 8 * s;
        DrawRect(new RectangleF(panel.X + b, panel.Y + b, panel.Width - 2 * b, panel.Height - 2 * b), Milk);
        var lines = _inspector.Lines(ads);
        var lineHeight = 62 * s;
        var font = 26 * s;
        for (var i = 0; i < lines.Length; i++)
        {
            var y = panel.Y + 80 * s + i * lineHeight + (i > 0 ? 30 * s : 0);
            DrawTextLeft(lines[i], new NumVector2(panel.X + 60 * s, y), i == 0 ? font * 1.6f : font, Ink);
        }
        DrawKeyRing(layout, layout.InspectorCloseCentre);
        DrawFitted(CloseArt, ToXna(layout.InspectorCloseCentre), AdLayout.CloseRadius * 2 * s, Color.White);
    }

    // ---------------------------------------------------------------- drawing helpers

    // Loaded now when it is not (the frame waits a few ms once): art asked for and drawn a frame later
    // left a gap for that frame, as the banner had after every scene switch released its art.
    private SpriteFrame FrameOf(string name) => _sprites.Get(name);

    private void DrawArt(string name, RectangleF r, Color tint)
    {
        var f = FrameOf(name);
        if (f.IsPlaceholder) { DrawRect(r, new Color(191, 232, 214)); return; }
        var src = f.Source;
        _batch.Draw(f.Texture, new Vector2(r.X, r.Y), src, tint, 0f, Vector2.Zero,
            new Vector2(r.Width / src.Width, r.Height / src.Height), SpriteEffects.None, 0f);
    }

    /// <summary>A sprite centred on a point, as tall as <paramref name="height"/> or as wide, whichever is smaller.</summary>
    private void DrawFitted(string name, Vector2 centre, float height, Color tint)
    {
        var f = FrameOf(name);
        var src = f.Source;
        var k = height / MathF.Max(src.Width, src.Height);
        _batch.Draw(f.Texture, centre, src, tint, 0f, new Vector2(src.Width / 2f, src.Height / 2f), k, SpriteEffects.None, 0f);
    }

    private void DrawFitted(string name, NumVector2 centre, float height, Color tint) => DrawFitted(name, ToXna(centre), height, tint);

    private void DrawRect(RectangleF r, Color colour)
    {
        var solid = _sprites.Solid;
        var src = Inner(solid.Source);
        _batch.Draw(solid.Texture, new Vector2(r.X, r.Y), src, colour, 0f, Vector2.Zero,
            new Vector2(r.Width / src.Width, r.Height / src.Height), SpriteEffects.None, 0f);
    }

    private void DrawDisc(NumVector2 at, float diameter, Color colour)
    {
        var disc = _sprites.Disc;
        var src = disc.Source;
        _batch.Draw(disc.Texture, ToXna(at), src, colour, 0f, new Vector2(src.Width / 2f, src.Height / 2f), diameter / src.Width, SpriteEffects.None, 0f);
    }

    private void DrawText(string text, NumVector2 centre, float capHeight, Color colour)
    {
        var unit = capHeight / VectorFont.GlyphHeight;
        var width = VectorFont.WidthOf(text) * unit;
        DrawStrokes(text, new NumVector2(centre.X - width / 2, centre.Y + capHeight / 2), unit, colour);
    }

    /// <summary>A line of text whose left edge and vertical middle are at <paramref name="leftMiddle"/>.</summary>
    private void DrawTextLeft(string text, NumVector2 leftMiddle, float capHeight, Color colour)
    {
        var unit = capHeight / VectorFont.GlyphHeight;
        DrawStrokes(text, new NumVector2(leftMiddle.X, leftMiddle.Y + capHeight / 2), unit, colour);
    }

    private void DrawStrokes(string text, NumVector2 leftBaseline, float unit, Color colour)
    {
        var pen = new TextPen(this, MathF.Max(1.5f, unit * 0.95f), colour);
        VectorFont.Stroke(text, leftBaseline, unit, ref pen);
    }

    private readonly struct TextPen(AdOverlay overlay, float thickness, Color colour) : IGlyphPen
    {
        public void Vertex(NumVector2 at) => overlay.DrawDisc(at, thickness, colour);

        public void Segment(NumVector2 from, NumVector2 to) => overlay.DrawSegment(from, to, thickness, colour);
    }

    private void DrawSegment(NumVector2 a, NumVector2 b, float thickness, Color colour)
    {
        var d = b - a;
        var length = d.Length();
        if (length < 0.01f) return;
        var solid = _sprites.Solid;
        var src = Inner(solid.Source);
        _batch.Draw(solid.Texture, ToXna(a), src, colour, MathF.Atan2(d.Y, d.X), new Vector2(0, src.Height / 2f),
            new Vector2(length / src.Width, thickness / src.Height), SpriteEffects.None, 0f);
    }

    private static Rectangle Inner(Rectangle r) => new(r.X + 2, r.Y + 2, Math.Max(1, r.Width - 4), Math.Max(1, r.Height - 4));

    private static Vector2 ToXna(NumVector2 v) => new(v.X, v.Y);

    public void Dispose() => _batch.Dispose();
}
