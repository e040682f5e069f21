/*
 * Selects X or Y for scroll bars and views, with 0 at left or top.
 */
namespace CuddleClinic.Platform.UI;

public enum ScrollAxis
{
    Horizontal,
    Vertical,
}
