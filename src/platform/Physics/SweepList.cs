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
        var entry = EntryOf(c);
        for (; i > 0 && Items[i - 1].MinX > entry.MinX; i--) Place(i, Items[i - 1]);
        for (; i < Count - 1 && Items[i + 1].MinX < entry.MinX; i++) Place(i, Items[i + 1]);
        Place(i, entry);
    }

    /// <summary>The first entry whose left edge is at or beyond x.</summary>
    public int FirstFrom(double x)
    {
        int lo = 0, hi = Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (Items[mid].MinX < x) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>The first entry whose left edge is beyond x.</summary>
    public int FirstAfter(float x)
    {
        int lo = 0, hi = Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (Items[mid].MinX <= x) lo = mid + 1;
            else hi = mid;
        }
        return lo;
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
        MinX = c.Shape.MinX, MaxX = c.Shape.MaxX, MinY = c.Shape.MinY, MaxY = c.Shape.MaxY, Collider = c,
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
