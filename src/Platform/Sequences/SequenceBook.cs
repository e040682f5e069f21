using System.Reflection;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Sequences;

/// <summary>
/// The timed sequences of one object (an activity's controller), each made once when the book is made
/// (with its scene) and rewound at every later start, so a step that starts a sequence allocates
/// nothing. A sequence is an iterator method of the owner without parameters, known by its name; a
/// start while the last run of the same method still goes on makes a fresh run, as a plain call would.
/// </summary>
/// <remarks>
/// Rewinding sets the compiler's state field of the iterator back to its first step. Its other fields
/// are the owner (unchanged) and locals the body assigns before it reads them, so a rewound run is a
/// fresh run. Where the state field cannot be found every start makes a fresh run: the same play,
/// with allocations.
/// </remarks>
public sealed class SequenceBook
{
    private static readonly Dictionary<Type, MethodInfo[]> MethodsOf = new();
    private static readonly Dictionary<Type, FieldInfo?> StateOf = new();
    private static readonly object Start0 = 0;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public SequenceBook(object owner)
    {
        foreach (var method in SequenceMethods(owner.GetType()))
        {
            var make = method.CreateDelegate<Func<IEnumerator<Wait>>>(owner);
            var routine = make();
            _entries[method.Name] = new Entry(make, routine, StateField(routine.GetType()));
        }
    }

    /// <summary>Starts the owner's sequence <paramref name="method"/> on <paramref name="runner"/>; its first step runs now.</summary>
    public SequenceHandle Start(SequenceRunner runner, string method, SceneObject? owner)
    {
        if (!_entries.TryGetValue(method, out var entry))
            throw new ArgumentException($"no sequence method {method} without parameters", nameof(method));
        IEnumerator<Wait> routine;
        if (entry.State == null || entry.Last.IsRunning)
        {
            routine = entry.Make();
        }
        else
        {
            routine = entry.Routine;
            if (entry.Used) entry.State.SetValue(routine, Start0);
        }
        entry.Routine = routine;
        entry.Used = true;
        entry.Last = runner.Start(routine, owner, method);
        return entry.Last;
    }

    private static MethodInfo[] SequenceMethods(Type type)
    {
        lock (MethodsOf)
        {
            if (MethodsOf.TryGetValue(type, out var known)) return known;
            var found = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(m => m.ReturnType == typeof(IEnumerator<Wait>) && m.GetParameters().Length == 0 && !m.IsAbstract)
                .ToArray();
            return MethodsOf[type] = found;
        }
    }

    private static FieldInfo? StateField(Type iterator)
    {
        lock (StateOf)
        {
            if (StateOf.TryGetValue(iterator, out var known)) return known;
            var field = iterator.GetField("<>1__state", BindingFlags.Instance | BindingFlags.NonPublic);
            if (field?.FieldType != typeof(int)) field = null;
            return StateOf[iterator] = field;
        }
    }

    private sealed class Entry(Func<IEnumerator<Wait>> make, IEnumerator<Wait> routine, FieldInfo? state)
    {
        public Func<IEnumerator<Wait>> Make { get; } = make;
        public FieldInfo? State { get; } = state;
        public IEnumerator<Wait> Routine = routine;
        public SequenceHandle Last;
        public bool Used;
    }
}
