namespace ShellSiege.Platform;

/// <summary>
/// Broadphase for a battlefield that is long in x and thin in y: the bounds of the colliders in one array sorted
/// by their left edge. A query finds where its box begins (less the widest collider's width) by bisection and
/// walks on until entries begin beyond its right edge. Units move a little each frame, so re-sorting a moved one
/// is a swap or none; objects parked far away are never walked. A collider wider than <see cref="MaxSpan"/>, or
/// whose bounds are not finite, sits in a short list that every query checks.
/// </summary>
internal sealed class SweepList
{
    public const float MaxSpan = 4f;

    public Entry[] Items = new Entry[64];
    public int Count;
    public Collider2D[] Wide = new Collider2D[4];
    public int WideCount;

    /// <summary>At least the width of every collider in <see cref="Items"/>; it only grows, up to <see cref="MaxSpan"/>.
    /// A double, so that left edge + reach never rounds below the right edge.</summary>
    public double Reach;

    public struct Entry
    {
        public float MinX, MaxX, MinY, MaxY;
        public Collider2D Collider;

        public readonly bool Overlaps(float minX, float minY, float maxX, float maxY) =>
            MinX <= maxX && MaxX >= minX && MinY <= maxY && MaxY >= minY;
    }

    public void Insert(Collider2D c)
    {
        ref readonly var s = ref c.Shape;
        if (!Fits(in s))
        {
            c.SweepIndex = -1;
            if (WideCount == Wide.Length) Array.Resize(ref Wide, WideCount * 2);
            Wide[WideCount++] = c;
            return;
        }
        if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
        int i = FirstAfter(s.MinX);
        Array.Copy(Items, i, Items, i + 1, Count - i);
        Count++;
        Items[i] = EntryOf(c);
        Renumber(i, Count);
    }

    public void Remove(Collider2D c)
    {
        int i = c.SweepIndex;
        if (i < 0)
        {
            int w = Array.IndexOf(Wide, c, 0, WideCount);
            if (w < 0) return;
            Wide[w] = Wide[--WideCount];
            Wide[WideCount] = null!;
            return;
        }
        Count--;
        Array.Copy(Items, i + 1, Items, i, Count - i);
        Items[Count] = default;
        Renumber(i, Count);
        c.SweepIndex = -1;
    }

    /// <summary>Takes a collider's new bounds and moves it to its place in the order.</summary>
    public void Moved(Collider2D c)
    {
        int i = c.SweepIndex;
        bool fits = Fits(in c.Shape);
        if (i < 0 || !fits)
        {
            if (i >= 0 || fits)
            {
                Remove(c);
                Insert(c);
            }
            return;
        }
        // Most moves keep the order: then only the bounds change, in place.
        ref var e = ref Items[i];
        ref readonly var s = ref c.Shape;
        e.MinX = s.MinX;
        e.MaxX = s.MaxX;
        e.MinY = s.MinY;
        e.MaxY = s.MaxY;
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

    private bool Fits(in Shape2D s)
    {
        double width = (double)s.MaxX - s.MinX;
        if (!(width <= MaxSpan)) return false; // also NaN and infinite bounds
        if (width > Reach) Reach = width;
        return true;
    }

    private static Entry EntryOf(Collider2D c) => new()
    {
        MinX = c.Shape.MinX,
        MaxX = c.Shape.MaxX,
        MinY = c.Shape.MinY,
        MaxY = c.Shape.MaxY,
        Collider = c,
    };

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
