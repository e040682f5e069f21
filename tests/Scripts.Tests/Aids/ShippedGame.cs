using CuddleClinic.Platform.Loop;

namespace CuddleClinic.Scripts.Tests.Aids;

/// <summary>
/// A game on the content the game ships, started on any of its scenes (a menu as well as an
/// activity); disposing the runtime ends it.
/// </summary>
internal static class ShippedGame
{
    public static GameRuntime Start(string scene, int pet = 0) => new ShippedActivity(scene, pet).Rt;
}
