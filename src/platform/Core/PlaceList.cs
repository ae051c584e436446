namespace ShellSiege.Platform;

/// <summary>
/// Members in the order they joined, each at a place (its index), with an on/off mark per place kept in a bit set.
/// Walking the marked ones costs a word per 64 places plus one step per marked member, so thousands of members
/// asleep cost a walk almost nothing, and marking, unmarking and leaving are constant time. A walk sees the marks
/// as they are when it gets there. Places of members that left are reclaimed by <see cref="Compact"/>, which keeps
/// the order and renumbers the rest.
/// </summary>
internal sealed class PlaceList<T> where T : class
{
    private T?[] items = new T?[64];
    private readonly BitSet marks = new();
    private int holes;

    /// <summary>Places handed out (members that left still hold theirs until a compaction).</summary>
    public int Count { get; private set; }

    public T? this[int place] => items[place];

    /// <summary>Adds a member at the end, unmarked; returns its place.</summary>
    public int Join(T item)
    {
        if (Count == items.Length) Array.Resize(ref items, Count * 2);
        items[Count] = item;
        return Count++;
    }

    public void Leave(int place)
    {
        if (items[place] == null) return;
        items[place] = null;
        Unmark(place);
        holes++;
    }

    public void Mark(int place) => marks[place] = true;

    public void Unmark(int place) => marks[place] = false;

    /// <summary>The first marked place at or after <paramref name="from"/> and before <paramref name="limit"/>, or −1.</summary>
    public int NextMarked(int from, int limit) => marks.Next(from, limit);

    /// <summary>Whether enough places are empty for a compaction to pay.</summary>
    public bool Sparse => holes >= 64 && holes * 2 >= Count;

    /// <summary>Closes the empty places (never during a walk): members keep their order and are told their new places.</summary>
    public void Compact(Action<T, int> renumber)
    {
        int kept = 0;
        for (int place = 0; place < Count; place++)
        {
            var item = items[place];
            if (item == null) continue;
            bool marked = marks[place];
            marks[place] = false;
            items[kept] = item;
            marks[kept] = marked;
            renumber(item, kept++);
        }
        Array.Clear(items, kept, Count - kept);
        Count = kept;
        holes = 0;
    }
}
