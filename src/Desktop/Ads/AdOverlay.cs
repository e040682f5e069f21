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
/// runs down, until the ad can close), and the ad inspector's panel. The house ads are plain notices
/// for a grown-up, in calm greys, so a child does not take them for the game; nothing is fetched and
/// nothing leaves the machine. While a child plays with
/// the keys, the focus ring is drawn here around the close button, the one thing a key can press.
/// </summary>
/// <remarks>
/// Drawn after the game's layers each frame. A steady frame allocates nothing: sprite names are
/// constants, and the inspector's lines are rebuilt only when what they report changes.
/// </remarks>
internal sealed class AdOverlay : IDisposable
{
    public const string CloseArt = "ui/btn_close";

    private static readonly Color Ink = new(59, 42, 32);
    private static readonly Color Milk = new(255, 250, 242);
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

    // The notices are drawn from plain shapes and the vector font: only the close button is art.
    private void QueueArt()
    {
        foreach (var name in Art) _sprites.Queue(name);
    }

    /// <summary>The art the overlay asks for when it is made, in that order (a start prepares it early).</summary>
    internal static IEnumerable<string> Art
    {
        get
        {
            yield return CloseArt;
        }
    }


    /// <summary>True when some ad (or the ads' inspector) is on screen: the overlay draws.</summary>
    public bool Showing(GameRuntime runtime, AdPointerGate gate) =>
        gate.Banner != null || runtime.Ads.ShowingFullScreen != null || runtime.Ads.InspectorOpen;

    /// <summary>Draws whatever ads are on screen.</summary>
    public void Draw(GameRuntime runtime, AdPointerGate gate, Rectangle backBuffer, float pixelsPerPoint = 1f)
    {
        var ads = runtime.Ads;
        var banner = gate.Banner;
        var full = ads.ShowingFullScreen;
        if (banner == null && full == null && !ads.InspectorOpen) return;
        if (_sprites.HasQueued) _sprites.LoadQueued();

        var layout = gate.Layout;
        var time = (float)runtime.Clock.Time;
        _device.Viewport = new Viewport(backBuffer);
        // The layout is in the pointer's units; on a high-DPI screen the back buffer has more pixels.
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone,
            transformMatrix: pixelsPerPoint == 1f ? null : Matrix.CreateScale(pixelsPerPoint));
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

    // The house ads are notices for a grown-up: calm greys, plain words, no pets, nothing that looks
    // like something to play with. Only the "AD" plate and the close button stand out.
    private static readonly Color NoticeGround = new(233, 235, 237);
    private static readonly Color NoticeCard = new(250, 250, 248);
    private static readonly Color NoticeEdge = new(172, 177, 183);
    private static readonly Color NoticeInk = new(62, 68, 76);
    private static readonly Color NoticeMuted = new(104, 110, 118);
    private static readonly Color BadgePlate = new(62, 68, 76);

    private const string BannerHeading = "ADVERTISEMENT FOR GROWN-UPS";
    private const string BannerLine = "CUDDLE CLINIC: A CALM PET-CARE GAME FOR AGES 2 TO 6";
    private const string NoticeHeading = "ADVERTISEMENT";
    private const string NoticeFor = "A NOTICE FOR GROWN-UPS";
    private static readonly string[] NoticeLines =
    [
        "CUDDLE CLINIC IS A CALM PET-CARE GAME",
        "FOR CHILDREN AGED 2 TO 6.",
        "NO ACCOUNT, AND NOTHING IS SENT ANYWHERE.",
        "THIS NOTICE CLOSES WITH THE BUTTON",
        "AT THE TOP RIGHT.",
    ];
    private static readonly string[] RewardLines =
    [
        "CUDDLE CLINIC IS A CALM PET-CARE GAME",
        "FOR CHILDREN AGED 2 TO 6.",
        "NO ACCOUNT, AND NOTHING IS SENT ANYWHERE.",
        "THE REWARD IS GIVEN WHEN THIS NOTICE",
        "IS CLOSED WITH THE BUTTON AT THE TOP RIGHT.",
    ];

    private void DrawBanner(AdLayout layout, AdBanner banner, float time)
    {
        var strip = layout.Banner(banner.Size);
        var edge = MathF.Max(1, 2 * layout.Scale);
        DrawRect(strip, NoticeEdge);
        DrawRect(new RectangleF(strip.X + edge, strip.Y, strip.Width - 2 * edge, strip.Height - edge), NoticeGround);
        var badgeH = MathF.Min(strip.Height * 0.5f, 40 * layout.Scale);
        var badge = new RectangleF(strip.X + 10 * layout.Scale, strip.Y + (strip.Height - badgeH) / 2, badgeH * 1.8f, badgeH);
        DrawBadge(badge);
        // Two plain lines beside the plate, as large as the strip lets them be.
        var left = badge.Right + 16 * layout.Scale;
        var room = strip.Right - 12 * layout.Scale - left;
        var centreX = left + room / 2;
        DrawTextFitted(BannerHeading, new NumVector2(centreX, strip.Y + strip.Height * 0.32f), strip.Height * 0.22f, room, NoticeInk);
        DrawTextFitted(BannerLine, new NumVector2(centreX, strip.Y + strip.Height * 0.7f), strip.Height * 0.17f, room, NoticeMuted);
    }

    // ---------------------------------------------------------------- full-screen ads

    private void DrawFullScreen(AdLayout layout, FullScreenAd ad, bool pressed, double now, bool focused)
    {
        var view = layout.View;
        var s = layout.Scale;
        DrawRect(view, NoticeGround);
        // One card in the middle, a plain notice.
        var card = new RectangleF(view.X + view.Width / 2 - 620 * s, view.Y + view.Height / 2 - 330 * s, 1240 * s, 720 * s);
        var edge = MathF.Max(1, 3 * s);
        DrawRect(card, NoticeEdge);
        DrawRect(new RectangleF(card.X + edge, card.Y + edge, card.Width - 2 * edge, card.Height - 2 * edge), NoticeCard);
        var x = card.X + card.Width / 2;
        var room = card.Width - 120 * s;
        DrawTextFitted(NoticeHeading, new NumVector2(x, card.Y + 100 * s), 60 * s, room, NoticeInk);
        DrawTextFitted(NoticeFor, new NumVector2(x, card.Y + 190 * s), 34 * s, room, NoticeMuted);
        DrawRect(new RectangleF(card.X + 120 * s, card.Y + 250 * s, card.Width - 240 * s, edge), NoticeEdge);
        var lines = ad.IsRewarded ? RewardLines : NoticeLines;
        for (var i = 0; i < lines.Length; i++)
            DrawTextFitted(lines[i], new NumVector2(x, card.Y + (320 + i * 78) * s), 32 * s, room, NoticeInk);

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

    /// <summary>The small dark plate with the word "AD": for the grown-ups.</summary>
    private void DrawBadge(RectangleF r)
    {
        DrawRect(r, BadgePlate);
        DrawText("AD", r.Centre, r.Height * 0.56f, NoticeCard);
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

    /// <summary>A line centred on a point, its capitals <paramref name="capHeight"/> tall or smaller to fit <paramref name="width"/>.</summary>
    private void DrawTextFitted(string text, NumVector2 centre, float capHeight, float width, Color colour)
    {
        var natural = VectorFont.WidthOf(text) * capHeight / VectorFont.GlyphHeight;
        DrawText(text, centre, natural > width ? capHeight * width / natural : capHeight, colour);
    }

    /// <summary>A line of text whose left edge and vertical middle are at <paramref name="leftMiddle"/>.</summary>
    private void DrawTextLeft(string text, NumVector2 leftMiddle, float capHeight, Color colour)
    {
        var unit = capHeight / VectorFont.GlyphHeight;
        DrawStrokes(text, new NumVector2(leftMiddle.X, leftMiddle.Y + capHeight / 2), unit, colour);
    }

    private void DrawStrokes(string text, NumVector2 leftBaseline, float unit, Color colour)
    {
        var pen = new StrokePen<BatchSink>(new BatchSink(_batch), _sprites, MathF.Max(1.5f, unit * 0.95f), colour);
        VectorFont.Stroke(text, leftBaseline, unit, ref pen);
    }

    private static Rectangle Inner(Rectangle r) => new(r.X + 2, r.Y + 2, Math.Max(1, r.Width - 4), Math.Max(1, r.Height - 4));

    private static Vector2 ToXna(NumVector2 v) => new(v.X, v.Y);

    public void Dispose() => _batch.Dispose();
}
