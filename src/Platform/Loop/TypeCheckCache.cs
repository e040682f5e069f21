using System.Collections;

namespace CuddleClinic.Platform.Loop;

/// <summary>
/// Grows the runtime's table of type-check answers to its full size once, before play.
/// </summary>
/// <remarks>
/// The runtime remembers the answer of each type check it had to work out (an object stored into a
/// list of its base class, an array taken as a generic interface) in one table for the process. The
/// table doubles when a slot it wants is full: a 24 kB array at 1 024 entries, made on whichever frame
/// first stores a new pair of types, which in play is any frame at all (a tool's first use, a sequence
/// on a new object). Once at its largest it only replaces old answers. Filling it here with checks the
/// game never makes grows it once, before play, so no frame pays for it.
/// </remarks>
public static class TypeCheckCache
{
    private static int _filled;
    private const int MaxArrays = 900;

    /// <summary>
    /// Fills the table once per process from the classes of <paramref name="assemblies"/> (best the
    /// game's own, whose types are loaded already, so that little is loaded for it); later calls do nothing.
    /// </summary>
    public static void Fill(params System.Reflection.Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref _filled, 1) != 0) return;
        try
        {
            // Arrays of reference types (and arrays of those arrays, and of those) taken as their base class
            // and as generic interfaces: every pair is one the runtime works out once and remembers.
            // About four thousand pairs grow the table to its largest; two thousand did not always.
            object[][] holders =
            [
                new Array[1], new IEnumerable<object>[1], new IReadOnlyList<object>[1],
                new IReadOnlyCollection<object>[1], new IList<object>[1], new ICollection<object>[1],
            ];
            var made = 0;
            foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
            {
                if (made >= MaxArrays) break;
                if (type.IsValueType || type.IsGenericTypeDefinition || type.ContainsGenericParameters ||
                    type.IsByRefLike || type.IsPointer || type.IsAbstract && type.IsSealed) continue;
                var element = type;
                for (var depth = 0; depth < 3 && made < MaxArrays; depth++)
                {
                    Array array;
                    try { array = Array.CreateInstance(element, 0); }
                    catch (Exception e) when (e is NotSupportedException or TypeLoadException or ArgumentException) { break; }
                    foreach (var holder in holders) holder[0] = array;
                    made++;
                    element = array.GetType();
                }
            }
        }
        catch (Exception)
        {
            // Only a head start: a runtime that refuses a check here makes its table as it goes.
        }
    }
}
