namespace CuddleClinic.Platform.Animation;

/// <summary>
/// One property of the clip's object, or of a descendant named by a relative path ("child/grandchild";
/// empty for the object itself), keyed over time. Values between keys are blended linearly, except the
/// active flag, which holds each key's value until the next key. Before the first key the track holds
/// the first value, after the last key the last value.
/// </summary>
public sealed class AnimationTrack
{
    private readonly Keyframe[] _keys;

    /// <param name="path">Relative path of the driven object; "" for the clip's own object.</param>
    /// <param name="property">What the track drives.</param>
    /// <param name="keys">At least one key, in strictly increasing time.</param>
    public AnimationTrack(string path, AnimatedProperty property, IEnumerable<Keyframe> keys)
    {
        Path = path ?? "";
        Property = property;
        _keys = keys.ToArray();
        if (_keys.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
        for (var i = 1; i < _keys.Length; i++)
            if (!(_keys[i].Time > _keys[i - 1].Time))
                throw new ArgumentException("Key times must increase strictly.", nameof(keys));
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>True for the active flag: values change at keys only.</summary>
    public bool IsStepped => Property == AnimatedProperty.Active;

    /// <summary>The last key's time.</summary>
    public float EndTime => _keys[^1].Time;

    public float Sample(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;

        // The last key at or before the time.
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        if (IsStepped) return a.Value;
        var b = keys[hi];
        var k = (time - a.Time) / (b.Time - a.Time);
        return a.Value + (b.Value - a.Value) * k;
    }
}
