namespace ShellSiege.Platform;

/// <summary>
/// Broadphase for a battlefield that is long in x and thin in y. Colliders are filed by layer and by width class,
/// each group in one array sorted by left edge (<see cref="SweepList"/>): a query walks only the groups of the
/// layers it asks for, so a unit looking for foes never walks its own crowd, and within a group every width is
/// within a quarter of the others, so a first-hit cast stops a little beyond its hit. A collider wider than
/// <see cref="SweepList.MaxSpan"/>, or whose bounds are not finite, sits in a short list that every query checks.
/// <para>
/// Queries that report in walk order (contacts, circle overlaps) give the order one array of every collider sorted
/// by left edge would: by edge, and among equal edges by a rank that follows how each came to its edge (one that
/// came from the left stands before those already there; one that joined or came from the right, after them).
/// The arrays keep that order within themselves, so merging groups by (edge, rank) gives it across them.
/// </para>
/// </summary>
internal sealed class Broadphase
{
    public readonly List<SweepList> Groups = [];
    public Collider2D[] Wide = new Collider2D[4];
    public int WideCount;

    // Ranks handed out: upward to one that goes after the others at its edge, downward to one that goes before them.
    private long after, before;

    public void Insert(Collider2D c)
    {
        c.SweepRank = ++after;
        File(c);
    }

    private void File(Collider2D c)
    {
        if (SweepList.ClassOf(in c.Shape) is not { } width)
        {
            c.Sweep = null;
            c.SweepIndex = -1;
            if (WideCount == Wide.Length) Array.Resize(ref Wide, WideCount * 2);
            Wide[WideCount++] = c;
            return;
        }
        GroupOf(c.Owner.Layer, width).Insert(c);
    }

    public void Remove(Collider2D c)
    {
        if (c.Sweep is { } group)
        {
            group.Remove(c);
            return;
        }
        int w = Array.IndexOf(Wide, c, 0, WideCount);
        if (w < 0) return;
        Wide[w] = Wide[--WideCount];
        Wide[WideCount] = null!;
    }

    /// <summary>Takes a collider's new bounds and moves it to its place in the order (and its group, if its width class changed).</summary>
    public void Moved(Collider2D c)
    {
        var group = c.Sweep;
        int? width = SweepList.ClassOf(in c.Shape);
        if (group == null)
        {
            if (width == null) return;
            // Out of the wide list, in as if it joined.
            Remove(c);
            Insert(c);
            return;
        }
        float was = group.Items[c.SweepIndex].MinX, now = c.Shape.MinX;
        if (now > was) c.SweepRank = --before;
        else if (now < was) c.SweepRank = ++after;
        if (width == group.Width)
        {
            group.Moved(c);
            return;
        }
        group.Remove(c);
        if (width == null) File(c);
        else GroupOf(c.Owner.Layer, width.Value).Insert(c);
    }

    /// <summary>The collider's object changed its layer: the collider goes to that layer's group, keeping its place in the order.</summary>
    public void LayerChanged(Collider2D c)
    {
        if (c.Sweep is not { } group || group.Layer == c.Owner.Layer) return;
        group.Remove(c);
        GroupOf(c.Owner.Layer, group.Width).Insert(c);
    }

    private SweepList GroupOf(int layer, int width)
    {
        foreach (var g in Groups)
            if (g.Layer == layer && g.Width == width) return g;
        var made = new SweepList(layer, width);
        Groups.Add(made);
        return made;
    }

    /// <summary>Whether <paramref name="a"/> comes before <paramref name="b"/> in the order of left edges (both in groups).</summary>
    public static bool Before(float edgeA, Collider2D a, float edgeB, Collider2D b) =>
        edgeA < edgeB || (edgeA == edgeB && a.SweepRank < b.SweepRank);
}

/// <summary>
/// The colliders of one layer and one width class, their bounds in one array sorted by left edge (then rank). A query
/// finds where its box begins (less the widest member's width) by bisection and walks on until entries begin beyond
/// its right edge. Units move a little each frame, so re-sorting a moved one is a swap or none; objects parked far
/// away are never walked.
/// </summary>
internal sealed class SweepList(int layer, int width)
{
    public const float MaxSpan = 4f;

    public readonly int Layer = layer;

    /// <summary>The width class: the width's exponent and its first two bits below, so members differ by less than a quarter.</summary>
    public readonly int Width = width;

    public Entry[] Items = new Entry[16];
    public int Count;

    /// <summary>At least the width of every member; it only grows. A double, so that left edge + reach never rounds
    /// below the right edge.</summary>
    public double Reach;

    public struct Entry
    {
        public float MinX, MaxX, MinY, MaxY;
        public Collider2D Collider;

        public readonly bool Overlaps(float minX, float minY, float maxX, float maxY) =>
            MinX <= maxX && MaxX >= minX && MinY <= maxY && MaxY >= minY;
    }

    /// <summary>The width class of a shape, or null when it belongs in the wide list (also NaN and infinite bounds).</summary>
    public static int? ClassOf(in Shape2D s)
    {
        float width = s.MaxX - s.MinX;
        if (!((double)s.MaxX - s.MinX <= MaxSpan)) return null;
        return BitConverter.SingleToInt32Bits(width) >> 21;
    }

    /// <summary>Files a collider at its place by (left edge, rank).</summary>
    public void Insert(Collider2D c)
    {
        ref readonly var s = ref c.Shape;
        if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
        int i = FirstAfter(s.MinX);
        while (i > 0 && Items[i - 1].MinX == s.MinX && Items[i - 1].Collider.SweepRank > c.SweepRank) i--;
        Array.Copy(Items, i, Items, i + 1, Count - i);
        Count++;
        Items[i] = new Entry { MinX = s.MinX, MaxX = s.MaxX, MinY = s.MinY, MaxY = s.MaxY, Collider = c };
        c.Sweep = this;
        Widen(in s);
        Renumber(i, Count);
    }

    public void Remove(Collider2D c)
    {
        int i = c.SweepIndex;
        Count--;
        Array.Copy(Items, i + 1, Items, i, Count - i);
        Items[Count] = default;
        Renumber(i, Count);
        c.Sweep = null;
        c.SweepIndex = -1;
    }

    /// <summary>Takes a member's new bounds and moves it to its place in the order.</summary>
    public void Moved(Collider2D c)
    {
        int i = c.SweepIndex;
        // Most moves keep the order: then only the bounds change, in place.
        ref var e = ref Items[i];
        ref readonly var s = ref c.Shape;
        e.MinX = s.MinX;
        e.MaxX = s.MaxX;
        e.MinY = s.MinY;
        e.MaxY = s.MaxY;
        Widen(in s);
        if ((i > 0 && Items[i - 1].MinX > e.MinX) || (i < Count - 1 && Items[i + 1].MinX < e.MinX)) Resort(i);
    }

    private void Resort(int i)
    {
        var entry = Items[i];
        for (; i > 0 && Items[i - 1].MinX > entry.MinX; i--) Place(i, Items[i - 1]);
        for (; i < Count - 1 && Items[i + 1].MinX < entry.MinX; i++) Place(i, Items[i + 1]);
        Place(i, entry);
    }

    /// <summary>The first entry whose left edge is at or beyond x.</summary>
    public int FirstFrom(double x)
    {
        // Bisection without branches on the data, which a cast's random start would mispredict.
        int start = 0, length = Count;
        while (length > 1)
        {
            int half = length >>> 1;
            start = Items[start + half - 1].MinX < x ? start + half : start;
            length -= half;
        }
        return length == 1 && Items[start].MinX < x ? start + 1 : start;
    }

    /// <summary>The same, stepping back from an entry <paramref name="near"/> that begins at or beyond x.</summary>
    public int FirstFrom(double x, int near)
    {
        while (near > 0 && Items[near - 1].MinX >= x) near--;
        return near;
    }

    /// <summary>The first entry whose left edge is beyond x.</summary>
    public int FirstAfter(float x)
    {
        int start = 0, length = Count;
        while (length > 1)
        {
            int half = length >>> 1;
            start = Items[start + half - 1].MinX <= x ? start + half : start;
            length -= half;
        }
        return length == 1 && Items[start].MinX <= x ? start + 1 : start;
    }

    private void Widen(in Shape2D s)
    {
        double width = (double)s.MaxX - s.MinX;
        if (width > Reach) Reach = width;
    }

    private void Place(int i, in Entry e)
    {
        Items[i] = e;
        e.Collider.SweepIndex = i;
    }

    private void Renumber(int from, int to)
    {
        for (int i = from; i < to; i++) Items[i].Collider.SweepIndex = i;
    }
}
