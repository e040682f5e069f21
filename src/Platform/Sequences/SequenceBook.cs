using System.Reflection;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Sequences;

/// <summary>
/// The timed sequences of one object (an activity's controller), started by name. A sequence is an
/// iterator method of the owner without parameters, and each call of it makes a fresh run, used once.
/// The book makes <see cref="MadeAhead"/> runs of each when it is made (with its scene), so the starts
/// in play make nothing; a start beyond them makes its run then.
/// </summary>
public sealed class SequenceBook
{
    /// <summary>
    /// Runs made ahead for each sequence: the most any of the game's sequences starts in one scene is
    /// twelve (the feeding's food button blink, once for each food offered), with room to spare. A run
    /// is about 80 bytes.
    /// </summary>
    public const int MadeAhead = 16;
    private static readonly Dictionary<Type, MethodInfo[]> MethodsOf = new();

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public SequenceBook(object owner)
    {
        foreach (var method in SequenceMethods(owner.GetType()))
        {
            var entry = new Entry(method.CreateDelegate<Func<IEnumerator<Wait>>>(owner));
            for (var i = 0; i < MadeAhead; i++) entry.Ahead.Push(entry.Make());
            _entries[method.Name] = entry;
        }
    }

    /// <summary>Starts the owner's sequence <paramref name="method"/> on <paramref name="runner"/>; its first step runs now.</summary>
    public SequenceHandle Start(SequenceRunner runner, string method, SceneObject? owner)
    {
        if (!_entries.TryGetValue(method, out var entry))
            throw new ArgumentException($"no sequence method {method} without parameters", nameof(method));
        var run = entry.Ahead.TryPop(out var ahead) ? ahead : entry.Make();
        return runner.Start(run, owner, method);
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

    private sealed class Entry(Func<IEnumerator<Wait>> make)
    {
        public Func<IEnumerator<Wait>> Make { get; } = make;

        /// <summary>Runs made with the book and not started yet.</summary>
        public Stack<IEnumerator<Wait>> Ahead { get; } = new(MadeAhead);
    }
}
