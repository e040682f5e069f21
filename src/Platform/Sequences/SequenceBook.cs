using System.Reflection;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Sequences;

/// <summary>
/// The timed sequences of one object (an activity's controller), each made once when the book is made
/// (with its scene) and rewound at every later start, so a step that starts a sequence allocates
/// nothing. A sequence is an iterator method of the owner without parameters, known by its name. Each
/// has two runs made up front, as some sequences start themselves again before their last step is
/// over; a start while both still go on makes a third, kept for later starts.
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
            var first = make();
            var entry = new Entry(make, StateField(first.GetType()));
            entry.Runs.Add(new Run(first));
            if (entry.State != null)
            {
                entry.Runs.Add(new Run(make()));
                // The field's setter readies itself on its first use: that is here, not at the first rewind.
                entry.State.SetValue(first, Start0);
            }
            _entries[method.Name] = entry;
        }
    }

    /// <summary>Starts the owner's sequence <paramref name="method"/> on <paramref name="runner"/>; its first step runs now.</summary>
    public SequenceHandle Start(SequenceRunner runner, string method, SceneObject? owner)
    {
        if (!_entries.TryGetValue(method, out var entry))
            throw new ArgumentException($"no sequence method {method} without parameters", nameof(method));
        Run? run = null;
        if (entry.State != null)
        {
            foreach (var r in entry.Runs)
                if (!r.Starting && !r.Handle.IsRunning) { run = r; break; }
        }
        if (run == null)
        {
            run = new Run(entry.Make());
            if (entry.State != null) entry.Runs.Add(run);
        }
        else if (run.Used)
        {
            entry.State!.SetValue(run.Routine, Start0);
        }
        run.Used = true;
        // Its first step runs inside the start and may start this same sequence again.
        run.Starting = true;
        try { run.Handle = runner.Start(run.Routine, owner, method); }
        finally { run.Starting = false; }
        return run.Handle;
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

    private sealed class Entry(Func<IEnumerator<Wait>> make, FieldInfo? state)
    {
        public Func<IEnumerator<Wait>> Make { get; } = make;

        /// <summary>The iterator's state field; null when runs cannot be rewound (each start is a fresh run).</summary>
        public FieldInfo? State { get; } = state;

        public List<Run> Runs { get; } = new(2);
    }

    private sealed class Run(IEnumerator<Wait> routine)
    {
        public IEnumerator<Wait> Routine { get; } = routine;
        public SequenceHandle Handle;
        public bool Used;
        public bool Starting;
    }
}
