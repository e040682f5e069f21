namespace CuddleClinic.Scripts;

/// <summary>Keeps its object moving to a local position while enabled (see <see cref="LocalMoveHelper"/>).</summary>
public sealed class MoveHelperGen : LocalMoveHelper;
