namespace ShellSiege.Platform;

/// <summary>
/// Broadphase for a battlefield that is long in x and thin in y: colliders sit in every x cell their bounds
/// cover. Cells wrap onto a fixed ring of buckets, so objects parked far away cost nothing but a bounds check;
/// a collider wider than the whole ring sits in a list that every query checks.
/// </summary>
internal sealed class XBuckets
{
    public const int Count = 128;
    private const int Mask = Count - 1;
    private const float CellLimit = 1e9f;

    private readonly float inverseCell;

    /// <summary>A power of two, so cell edges (cell × size) are exact.</summary>
    public XBuckets(float cellSize)
    {
        CellSize = cellSize;
        inverseCell = 1f / cellSize;
        for (int i = 0; i < Count; i++) Items[i] = new Collider2D[8];
    }

    public readonly float CellSize;
    public readonly Collider2D[][] Items = new Collider2D[Count][];
    public readonly int[] Counts = new int[Count];
    public Collider2D[] Big = new Collider2D[4];
    public int BigCount;

    public int Cell(float x)
    {
        float v = x * inverseCell;
        if (!(v > -CellLimit)) v = -CellLimit; // also catches NaN
        else if (v > CellLimit) v = CellLimit;
        return (int)MathF.Floor(v);
    }

    /// <summary>True when a range of cells covers the whole ring (a query that long checks every collider).</summary>
    public static bool CoversRing(int lo, int hi) => (long)hi - lo + 1 > Count;

    public void Insert(Collider2D c)
    {
        int lo = Cell(c.Shape.MinX), hi = Cell(c.Shape.MaxX);
        c.CellLo = lo;
        c.CellHi = hi;
        c.Oversize = CoversRing(lo, hi);
        if (c.Oversize)
        {
            Append(ref Big, ref BigCount, c);
            return;
        }
        for (int cell = lo; cell <= hi; cell++) Append(ref Items[cell & Mask], ref Counts[cell & Mask], c);
    }

    public void Remove(Collider2D c)
    {
        if (c.Oversize)
        {
            Take(Big, ref BigCount, c);
            return;
        }
        for (int cell = c.CellLo; cell <= c.CellHi; cell++) Take(Items[cell & Mask], ref Counts[cell & Mask], c);
    }

    /// <summary>Re-files a collider whose bounds changed; most moves stay within the same cells.</summary>
    public void Moved(Collider2D c)
    {
        if (Cell(c.Shape.MinX) == c.CellLo && Cell(c.Shape.MaxX) == c.CellHi) return;
        Remove(c);
        Insert(c);
    }

    private static void Append(ref Collider2D[] items, ref int count, Collider2D c)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = c;
    }

    private static void Take(Collider2D[] items, ref int count, Collider2D c)
    {
        int i = Array.IndexOf(items, c, 0, count);
        if (i < 0) return;
        items[i] = items[--count];
        items[count] = null!;
    }
}
