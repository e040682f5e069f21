/*
 * Tells a wide screen layout from a tall one.
 */
namespace CuddleClinic.Platform.Ads;

public enum ScreenOrientation
{
    Landscape,
    Portrait,
}
