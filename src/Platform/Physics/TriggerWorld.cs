using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Physics;

/// <summary>
/// Finds overlapping pairs of enabled colliders on every fixed step and reports contact begin, persist
/// and end to the <see cref="IContactListener"/>s of both objects.
/// </summary>
/// <remarks>
/// <para>Contacts come from diffing this step's overlapping pairs against the last step's: a new pair
/// begins, a kept pair persists, a gone pair ends. A pair is gone when the shapes part, or when either
/// collider was disabled, its object hidden or destroyed since (that end comes on the next step).</para>
/// <para>Order: the pairs of a step are handled by the order their colliders were enabled (the earlier
/// enabled collider of each pair first, then its partner), ended and kept and new pairs interleaved in
/// that one order. For each pair the first collider's object hears first, then the other's; on each
/// object its listeners hear in component order.</para>
/// <para>Two colliders on one object never touch; a parent's and a child's do. No body is needed:
/// <see cref="PhysicsBody"/> is carried by content but plays no part here.</para>
/// <para>Listeners may disable colliders or hide and destroy objects while a step is delivered: a pair
/// whose collider has left the world by the time its turn comes ends (if it had begun) or is dropped
/// (if it was new).</para>
/// </remarks>
public sealed class TriggerWorld
{
    private readonly GameRuntime _runtime;
    private readonly List<Collider> _colliders = new();
    private int _nextSerial;

    // Per-step scratch, grown on demand and reused: no allocation in steady state.
    private WorldShape[] _shapes = new WorldShape[64];
    private Collider[] _stepColliders = new Collider[64];
    private float[] _sortKeys = new float[64];
    private int[] _sortIndex = new int[64];
    private ulong[] _currentKeys = new ulong[64];
    private Contact[] _current = new Contact[64];
    private int _currentCount;
    private ulong[] _previousKeys = new ulong[64];
    private Contact[] _previous = new Contact[64];
    private int _previousCount;

    internal TriggerWorld(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The colliders being tested, in the order they were enabled.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Pairs touching as of the last step.</summary>
    public int ContactCount => _previousCount;

    /// <summary>True when the two colliders were touching at the last step.</summary>
    public bool AreTouching(Collider a, Collider b)
    {
        for (var i = 0; i < _previousCount; i++)
        {
            ref var c = ref _previous[i];
            if ((c.A == a && c.B == b) || (c.A == b && c.B == a)) return true;
        }
        return false;
    }

    internal void Register(Collider c)
    {
        if (c.InWorld) return;
        c.InWorld = true;
        c.Serial = ++_nextSerial;
        _colliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.InWorld) return;
        c.InWorld = false;
        _colliders.Remove(c);
    }

    /// <summary>One trigger step: called by the frame loop after every fixed step's callbacks.</summary>
    internal void Step()
    {
        FindPairs();
        Deliver();
        (_previous, _current) = (_current, _previous);
        (_previousKeys, _currentKeys) = (_currentKeys, _previousKeys);
        _previousCount = _currentCount;
        _currentCount = 0;
    }

    internal void Forget(SceneObject obj)
    {
        // A destroyed object's colliders have already left through OnDisabled; their contacts end on
        // the next step, heard by the other side only.
        _ = obj;
    }

    private void FindPairs()
    {
        var n = _colliders.Count;
        if (_shapes.Length < n)
        {
            var size = Math.Max(n, _shapes.Length * 2);
            _shapes = new WorldShape[size];
            _stepColliders = new Collider[size];
            _sortKeys = new float[size];
            _sortIndex = new int[size];
        }
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            var c = _colliders[i];
            if (!c.IsActiveAndEnabled) continue;
            _stepColliders[count] = c;
            _shapes[count] = c.ComputeWorldShape();
            _sortKeys[count] = _shapes[count].Min.X;
            _sortIndex[count] = count;
            count++;
        }
        Array.Sort(_sortKeys, _sortIndex, 0, count);

        _currentCount = 0;
        for (var i = 0; i < count; i++)
        {
            var ia = _sortIndex[i];
            ref readonly var a = ref _shapes[ia];
            var ca = _stepColliders[ia];
            for (var j = i + 1; j < count; j++)
            {
                if (_sortKeys[j] > a.Max.X) break;
                var ib = _sortIndex[j];
                var cb = _stepColliders[ib];
                if (ca.GameObject == cb.GameObject) continue;
                if (!WorldShape.Overlap(a, _shapes[ib])) continue;
                AddCurrent(ca, cb);
            }
        }
        Array.Clear(_stepColliders, 0, count);
        Array.Sort(_currentKeys, _current, 0, _currentCount);
    }

    private void AddCurrent(Collider x, Collider y)
    {
        if (_currentCount == _current.Length)
        {
            Array.Resize(ref _current, _current.Length * 2);
            Array.Resize(ref _currentKeys, _currentKeys.Length * 2);
        }
        var (a, b) = x.Serial < y.Serial ? (x, y) : (y, x);
        _current[_currentCount] = new Contact(a, b, a.Serial, b.Serial);
        _currentKeys[_currentCount] = ((ulong)(uint)a.Serial << 32) | (uint)b.Serial;
        _currentCount++;
    }

    // Walks last step's and this step's pairs together in key order.
    private void Deliver()
    {
        int i = 0, j = 0;
        while (i < _previousCount || j < _currentCount)
        {
            if (j >= _currentCount || (i < _previousCount && _previousKeys[i] < _currentKeys[j]))
            {
                ref var gone = ref _previous[i++];
                Notify(gone, ContactPhase.End);
            }
            else if (i >= _previousCount || _currentKeys[j] < _previousKeys[i])
            {
                ref var fresh = ref _current[j++];
                if (fresh.StillInWorld) Notify(fresh, ContactPhase.Begin);
                else fresh.Dropped = true;
            }
            else
            {
                i++;
                ref var kept = ref _current[j++];
                if (kept.StillInWorld) Notify(kept, ContactPhase.Persist);
                else { kept.Dropped = true; Notify(kept, ContactPhase.End); }
            }
        }

        // Pairs that lost a collider before their turn are not contacts any more.
        var w = 0;
        for (var k = 0; k < _currentCount; k++)
        {
            if (_current[k].Dropped) continue;
            _current[w] = _current[k];
            _currentKeys[w] = _currentKeys[k];
            w++;
        }
        Array.Clear(_current, w, _currentCount - w);
        _currentCount = w;
        Array.Clear(_previous, 0, _previousCount);
    }

    private void Notify(in Contact contact, ContactPhase phase)
    {
        var a = contact.A.GameObject;
        var b = contact.B.GameObject;
        Tell(a, b, phase);
        Tell(b, a, phase);
    }

    private void Tell(SceneObject own, SceneObject other, ContactPhase phase)
    {
        var components = own.Components;
        for (var k = 0; k < components.Count; k++)
        {
            var comp = components[k];
            if (comp is not IContactListener listener || !comp.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Begin: listener.OnContactBegin(other); break;
                    case ContactPhase.Persist: listener.OnContactPersist(other); break;
                    default: listener.OnContactEnd(other); break;
                }
            }
            catch (Exception e)
            {
                _runtime.ReportError($"{comp.GetType().Name} contact {phase.ToString().ToLowerInvariant()}", e);
            }
        }
    }

    private enum ContactPhase { Begin, Persist, End }

    private struct Contact
    {
        public readonly Collider A;
        public readonly Collider B;
        public readonly int SerialA;
        public readonly int SerialB;
        public bool Dropped;

        public Contact(Collider a, Collider b, int serialA, int serialB)
        {
            A = a;
            B = b;
            SerialA = serialA;
            SerialB = serialB;
            Dropped = false;
        }

        public readonly bool StillInWorld =>
            A.InWorld && B.InWorld && A.Serial == SerialA && B.Serial == SerialB
            && A.IsActiveAndEnabled && B.IsActiveAndEnabled;
    }
}
