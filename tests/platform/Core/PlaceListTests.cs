/*
 * Tests a list that gives each joining member a numbered place, lets places be marked or left, and
 * closes the gaps on request. `Walk` gathers the marked places, and both tests compare them with a
 * sequence worked out separately. Places stay fixed until `Compact`, which reports the survivors'
 * new ones through its callback.
 */
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.Core;

public class PlaceListTests
{
    /// <summary>
    /// `NextMarked` searches from its first argument up to but not including its second and gives
    /// -1 when nothing is left, so resuming at `p + 1` meets each mark once.
    /// </summary>
    private static List<int> Walk(PlaceList<string> list)
    {
        var places = new List<int>();
        for (int p = list.NextMarked(0, list.Count); p >= 0; p = list.NextMarked(p + 1, list.Count)) places.Add(p);
        return places;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(200)]
    public void Walk_meets_the_marked_members_in_order_across_words(int count)
    {
        var list = new PlaceList<string>();
        var marked = new List<int>();
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(i, list.Join($"m{i}"));
            if (i % 3 == 0 || i == count - 1)
            {
                list.Mark(i);
                marked.Add(i);
            }
        }
        Assert.Equal(marked, Walk(list));
        Assert.Equal(-1, list.NextMarked(count - 1, count - 1)); // the limit is left out
    }

    [Fact]
    public void Compaction_keeps_order_and_marks_and_tells_each_member_its_new_place()
    {
        var list = new PlaceList<string>();
        for (int i = 0; i < 200; i++) list.Join($"m{i}");
        for (int i = 0; i < 200; i++)
        {
            if (i % 4 == 1) list.Mark(i);
            // 50 marked members (1, 5, 9...) and 25 unmarked ones (0, 8, 16...) stay, so 75 of the
            // 200 are left.
            if (i % 4 != 1 && i % 8 != 0) list.Leave(i);
        }
        list.Mark(10);
        list.Leave(10); // leaving unmarks
        Assert.True(list.Sparse);
        var told = new Dictionary<string, int>();
        list.Compact((m, place) => told[m] = place);
        Assert.False(list.Sparse);
        var kept = Enumerable.Range(0, 200).Where(i => i % 4 == 1 || i % 8 == 0).Select(i => $"m{i}").ToList();
        Assert.Equal(kept.Count, list.Count);
        Assert.Equal(kept, Enumerable.Range(0, list.Count).Select(p => list[p]));
        Assert.Equal(kept.Select((m, p) => (m, p)), told.Select(t => (t.Key, t.Value)).OrderBy(t => t.Value));
        Assert.Equal(kept.Where(m => int.Parse(m[1..], System.Globalization.CultureInfo.InvariantCulture) % 4 == 1), Walk(list).Select(p => list[p]));
        // `Count` is read before `Join` runs, so the newcomer must get place 75, right after the
        // survivors.
        Assert.Equal(list.Count, list.Join("new"));
    }
}
