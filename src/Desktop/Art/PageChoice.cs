namespace CuddleClinic.Desktop.Art;

/// <summary>
/// The shape of a new atlas page for a sprite that no page has room for. Each shape that holds it is
/// tried with the sprites still to come (<see cref="Left"/>: the rest of the batch, in the order they
/// are placed; then <see cref="Coming"/>: the scene's art due in the frames after its switch) placed as
/// they will be, on the pages there are first, and the shape is taken whose area, with that of the
/// pages the rest would open after it, is least. Only the pages' size is chosen so: where each sprite
/// goes is still the packer's first fit. The driver holds every page whole, so a page the rest leaves
/// half empty costs as much as a full one (the dental care's late mouths opened a page each).
/// </summary>
internal sealed class PageChoice
{
    private const int G = AtlasPacker.Gutter;

    // Trial packings: copies of the pages there are and the candidate, then a page for what is over.
    private readonly List<AtlasPacker> _trials = new(8);
    private readonly AtlasPacker _rest = new(1, 1);
    private readonly SpriteSizes _over = new();

    /// <summary>Padded sizes of the batch's sprites not placed yet, in the order they are placed.</summary>
    public SpriteSizes Left { get; } = new();

    /// <summary>Padded sizes of the scene's sprites that load in the frames after its switch, by name.</summary>
    public SpriteSizes Coming { get; } = new();

    /// <summary>
    /// The shape for a padded sprite no page in <paramref name="pages"/> has room for; the sprites
    /// <see cref="Coming"/> count only <paramref name="withComing"/> (not for the switch's own batch:
    /// the driver clears every page it makes, some milliseconds for a large one, and the switch's frame
    /// is the one the child waits for, so the page for what comes later is made later).
    /// </summary>
    public (int Width, int Height) For(IReadOnlyList<AtlasPacker> pages, int paddedWidth, int paddedHeight, long batchAreaLeft, bool withComing = true)
    {
        if (paddedWidth > SpriteLibrary.PageSize || paddedHeight > SpriteLibrary.PageSize)
            return (SpriteLibrary.LargePageSize, SpriteLibrary.LargePageSize);
        var coming = withComing ? Coming.Count : 0;
        if (Left.Count == 0 && coming == 0) return SpriteLibrary.PageFor(paddedWidth, paddedHeight, batchAreaLeft);
        while (_trials.Count <= pages.Count) _trials.Add(new AtlasPacker(1, 1));
        (int W, int H) best = default;
        var bestCost = long.MaxValue;
        // Largest first: of two shapes that cost the same, the one page rather than two.
        foreach (var (w, h) in SpriteLibrary.PageShapes)
        {
            if (w < paddedWidth || h < paddedHeight) continue;
            var cost = (long)w * h + Rest(pages, w, h, paddedWidth, paddedHeight, coming, bestCost - (long)w * h);
            if (cost < bestCost) { bestCost = cost; best = (w, h); }
        }
        return best;
    }

    /// <summary>
    /// The page area the sprites to come open after a new page of this shape, once the pages there are
    /// and it have taken what they can: pages sized by <see cref="SpriteLibrary.PageFor"/> for what is
    /// over, one after the other. Stops counting once past <paramref name="enough"/>.
    /// </summary>
    private long Rest(IReadOnlyList<AtlasPacker> pages, int pageWidth, int pageHeight, int paddedWidth, int paddedHeight, int coming, long enough)
    {
        for (var i = 0; i < pages.Count; i++) _trials[i].CopyFrom(pages[i]);
        var page = _trials[pages.Count];
        page.Reset(pageWidth, pageHeight);
        page.TryPlace(paddedWidth - 2 * G, paddedHeight - 2 * G, out _, out _);
        _over.Clear();
        for (var i = 0; i < Left.Count; i++) TrialPlace(pages.Count, Left.W(i), Left.H(i));
        for (var i = 0; i < coming; i++) TrialPlace(pages.Count, Coming.W(i), Coming.H(i));
        long more = 0;
        while (_over.Count > 0 && more < enough)
        {
            long area = 0;
            for (var i = 0; i < _over.Count; i++) area += (long)_over.W(i) * _over.H(i);
            var (nw, nh) = SpriteLibrary.PageFor(_over.W(0), _over.H(0), area);
            more += (long)nw * nh;
            _rest.Reset(nw, nh);
            var kept = 0;
            for (var i = 0; i < _over.Count; i++)
                if (!_rest.TryPlace(_over.W(i) - 2 * G, _over.H(i) - 2 * G, out _, out _)) _over.Set(kept++, _over.W(i), _over.H(i));
            // A sprite no page of its own size takes is priced as that page, not tried for ever.
            if (kept == _over.Count) _over.RemoveAt(0);
            else _over.Keep(kept);
        }
        return more;
    }

    private void TrialPlace(int pageCount, int w, int h)
    {
        for (var i = 0; i <= pageCount; i++)
            if (_trials[i].TryPlace(w - 2 * G, h - 2 * G, out _, out _)) return;
        _over.Add(w, h);
    }
}

/// <summary>
/// Padded sprite sizes, each with its sprite's name where one is kept: a plain list of arrays, so
/// the first page chosen at the start needs no list or table of tuples compiled for it.
/// </summary>
internal sealed class SpriteSizes
{
    private int[] _w = new int[64], _h = new int[64];
    private string?[] _names = new string?[64];

    public int Count { get; private set; }
    public int W(int i) => _w[i];
    public int H(int i) => _h[i];

    public void Add(int w, int h, string? name = null)
    {
        if (Count == _w.Length)
        {
            var (nw, nh, nn) = (new int[Count * 2], new int[Count * 2], new string?[Count * 2]);
            Array.Copy(_w, nw, Count);
            Array.Copy(_h, nh, Count);
            Array.Copy(_names, nn, Count);
            (_w, _h, _names) = (nw, nh, nn);
        }
        (_w[Count], _h[Count], _names[Count]) = (w, h, name);
        Count++;
    }

    /// <summary>Removes the first entry of this size (or of this name); false when there is none.</summary>
    public bool Remove(int w, int h)
    {
        for (var i = 0; i < Count; i++)
            if (_w[i] == w && _h[i] == h) { RemoveAt(i); return true; }
        return false;
    }

    public void Remove(string name)
    {
        for (var i = 0; i < Count; i++)
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) { RemoveAt(i); return; }
    }

    public bool Has(string name)
    {
        for (var i = 0; i < Count; i++)
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) return true;
        return false;
    }

    public void RemoveAt(int i)
    {
        Count--;
        Array.Copy(_w, i + 1, _w, i, Count - i);
        Array.Copy(_h, i + 1, _h, i, Count - i);
        Array.Copy(_names, i + 1, _names, i, Count - i);
        _names[Count] = null;
    }

    /// <summary>Keeps the first <paramref name="count"/> entries.</summary>
    public void Keep(int count)
    {
        Array.Clear(_names, count, Count - count);
        Count = count;
    }

    public void Set(int i, int w, int h) => (_w[i], _h[i]) = (w, h);

    public void Clear() => Keep(0);
}
