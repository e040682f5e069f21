namespace CuddleClinic.Platform.Ads;

/// <summary>Which edge of the screen a banner sits on.</summary>
public enum BannerAnchor
{
    Top,
    Bottom,
}
