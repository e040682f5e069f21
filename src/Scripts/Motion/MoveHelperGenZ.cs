namespace CuddleClinic.Scripts;

/// <summary>
/// The same move as <see cref="MoveHelperGen"/> under the second name the content uses for it (see
/// <see cref="LocalMoveHelper"/>).
/// </summary>
public sealed class MoveHelperGenZ : LocalMoveHelper;
