/*
 * Names three text alignments; an unset value means Centre, which is zero.
 */
namespace CuddleClinic.Platform.UI;

public enum UiTextAlignment
{
    Centre,
    Left,
    Right,
}
