using CuddleClinic.Platform.Components;

namespace CuddleClinic.Scripts;

/// <summary>Stand-in for the advertising controller until it joins the game: there is never one.</summary>
public sealed class AdsController : Component
{
    public static AdsController? Instance => null;

    public void ShowInterstitialAd()
    {
    }
}
