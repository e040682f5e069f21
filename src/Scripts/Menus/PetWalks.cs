using System.Globalization;

namespace CuddleClinic.Scripts;

/// <summary>
/// The names of the pets' walk states ("petWalk 1" for the first pet), made once: the title and the
/// door start the walks at a tap or in a sequence, and naming them there would make a string each time.
/// </summary>
internal static class PetWalks
{
    private static readonly string[] Names = Enumerable.Range(1, 16).Select(n => "petWalk " + n.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Makes the names now (a controller calls it as it is built, with its scene).</summary>
    public static void Ready() => _ = Names.Length;

    /// <summary>The walk state of the pet at <paramref name="index"/> (0 for the first).</summary>
    public static string Of(int index) =>
        index >= 0 && index < Names.Length ? Names[index] : "petWalk " + (index + 1).ToString(CultureInfo.InvariantCulture);
}
