using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Diagnostics;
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
    private readonly ErrorSink _errors;
    private readonly List<Collider> _colliders = new(256);
    private int _nextSerial;

    // Per-step scratch, grown on demand and reused: no allocation in steady state. Sized for the
    // busiest scene from the start, so a tool shown mid-play does not grow them.
    private WorldShape[] _shapes = new WorldShape[256];
    private Collider[] _stepColliders = new Collider[256];
    private WorldShape[] _sortedShapes = new WorldShape[256];
    private Collider[] _sortedColliders = new Collider[256];
    private ulong[] _sweepOrder = new ulong[256];
    private int[] _rank = new int[256];
    private float[] _minX = new float[256];
    private float[] _maxX = new float[256];
    private float[] _minY = new float[256];
    private float[] _maxY = new float[256];
    private Contact[] _found = new Contact[256];
    private ulong[] _foundOrder = new ulong[256];
    private int _foundCount;
    private ulong[] _currentKeys = new ulong[256];
    private Contact[] _current = new Contact[256];
    private int _currentCount;
    private ulong[] _previousKeys = new ulong[256];
    private Contact[] _previous = new Contact[256];
    private int _previousCount;

    internal TriggerWorld(ErrorSink errors)
    {
        _errors = errors;
        // The library's sort makes its helper the first time it sorts two or more; that is now, not
        // at the first step in play with two colliders on.
        Array.Sort(_sweepOrder, 0, 2);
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

    private void FindPairs()
    {
        var n = _colliders.Count;
        if (_shapes.Length < n)
        {
            var size = Math.Max(n, _shapes.Length * 2);
            _shapes = new WorldShape[size];
            _sortedShapes = new WorldShape[size];
            _stepColliders = new Collider[size];
            _sortedColliders = new Collider[size];
            _sweepOrder = new ulong[size];
            _rank = new int[size];
            _minX = new float[size];
            _maxX = new float[size];
            _minY = new float[size];
            _maxY = new float[size];
        }
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            var c = _colliders[i];
            if (!c.IsActiveAndEnabled) continue;
            _stepColliders[count] = c;
            _shapes[count] = c.ComputeWorldShape();
            // Left edge in the high half (as bits that sort like the float), enable rank in the low half.
            _sweepOrder[count] = ((ulong)SortableBits(_shapes[count].Min.X) << 32) | (uint)count;
            count++;
        }
        Array.Sort(_sweepOrder, 0, count);

        // Lay the shapes out in sweep order, with their bounds in flat arrays for the hot loop.
        for (var k = 0; k < count; k++)
        {
            var from = (int)(uint)_sweepOrder[k];
            ref readonly var shape = ref _shapes[from];
            _sortedShapes[k] = shape;
            _sortedColliders[k] = _stepColliders[from];
            _rank[k] = from;
            _minX[k] = shape.Min.X;
            _maxX[k] = shape.Max.X;
            _minY[k] = shape.Min.Y;
            _maxY[k] = shape.Max.Y;
        }

        _foundCount = 0;
        for (var i = 0; i < count; i++)
        {
            var maxX = _maxX[i];
            var minY = _minY[i];
            var maxY = _maxY[i];
            for (var j = i + 1; j < count; j++)
            {
                if (_minX[j] > maxX) break;
                if (_maxY[j] < minY || _minY[j] > maxY) continue;
                var ca = _sortedColliders[i];
                var cb = _sortedColliders[j];
                if (ca.GameObject == cb.GameObject) continue;
                if (!WorldShape.Overlap(_sortedShapes[i], _sortedShapes[j])) continue;
                AddFound(ca, _rank[i], cb, _rank[j]);
            }
        }
        Array.Clear(_stepColliders, 0, count);
        Array.Clear(_sortedColliders, 0, count);

        // Enable rank follows the serials (the list is kept in enable order), so sorting by ranks
        // gives the serial order the contacts are diffed in.
        Array.Sort(_foundOrder, 0, _foundCount);
        if (_current.Length < _foundCount)
        {
            _current = new Contact[_found.Length];
            _currentKeys = new ulong[_found.Length];
        }
        for (var k = 0; k < _foundCount; k++)
        {
            ref readonly var contact = ref _found[(int)(_foundOrder[k] & PairIndexMask)];
            _current[k] = contact;
            _currentKeys[k] = ((ulong)(uint)contact.SerialA << 32) | (uint)contact.SerialB;
        }
        Array.Clear(_found, 0, _foundCount);
        _currentCount = _foundCount;
    }

    private const int PairIndexBits = 22;
    private const ulong PairIndexMask = (1UL << PairIndexBits) - 1;
    private const int RankBits = 21;

    private void AddFound(Collider x, int rankX, Collider y, int rankY)
    {
        if (_foundCount == _found.Length)
        {
            if (_foundCount >= (int)PairIndexMask) return; // four million touching pairs: the rest are not tracked
            Array.Resize(ref _found, _found.Length * 2);
            Array.Resize(ref _foundOrder, _foundOrder.Length * 2);
        }
        var (a, ra, b, rb) = rankX < rankY ? (x, rankX, y, rankY) : (y, rankY, x, rankX);
        _found[_foundCount] = new Contact(a, b, a.Serial, b.Serial);
        _foundOrder[_foundCount] = ((ulong)(uint)ra << (PairIndexBits + RankBits)) | ((ulong)(uint)rb << PairIndexBits) | (uint)_foundCount;
        _foundCount++;
    }

    private static uint SortableBits(float f)
    {
        var bits = BitConverter.SingleToUInt32Bits(f);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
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
        ComponentCalls.Tell<IContactListener, ContactCall>(own, new ContactCall(other, phase), _errors);
    }

    private readonly struct ContactCall(SceneObject other, ContactPhase phase) : IComponentCall<IContactListener>
    {
        public void Call(IContactListener listener)
        {
            switch (phase)
            {
                case ContactPhase.Begin: listener.OnContactBegin(other); break;
                case ContactPhase.Persist: listener.OnContactPersist(other); break;
                default: listener.OnContactEnd(other); break;
            }
        }

        public string What => "contact " + phase.ToString().ToLowerInvariant();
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
