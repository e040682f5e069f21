namespace CuddleClinic.Platform.Ads;

/// <summary>A banner's size in canvas units (the 1920 × 1080 UI canvas).</summary>
public readonly record struct BannerSize(float Width, float Height)
{
    public const float MinAdaptiveHeight = 50f;
    public const float MaxAdaptiveHeight = 90f;

    /// <summary>
    /// The size of a banner anchored to an edge at the given width: the full width, and a height of a
    /// tenth of the width (a sixth in portrait, where screens are narrow), kept between 50 and 90.
    /// </summary>
    public static BannerSize AnchoredAdaptive(ScreenOrientation orientation, float width)
    {
        if (!(width > 0)) width = 0;
        var share = orientation == ScreenOrientation.Portrait ? 1f / 6f : 1f / 10f;
        var height = Math.Clamp(MathF.Round(width * share), MinAdaptiveHeight, MaxAdaptiveHeight);
        return new BannerSize(width, height);
    }
}
