using System.Numerics;

namespace ShellSiege.Platform;

/// <summary>A growable set of small numbers, walked in ascending order a word of 64 at a time.</summary>
public sealed class BitSet
{
    private ulong[] words = new ulong[1];

    public bool this[int i]
    {
        get => i >> 6 < words.Length && (words[i >> 6] & (1UL << i)) != 0;
        set
        {
            if (i >> 6 >= words.Length)
            {
                if (!value) return;
                Array.Resize(ref words, Math.Max(words.Length * 2, (i >> 6) + 1));
            }
            if (value) words[i >> 6] |= 1UL << i;
            else words[i >> 6] &= ~(1UL << i);
        }
    }

    /// <summary>Takes every member out.</summary>
    public void Clear() => Array.Clear(words);

    /// <summary>The first member at or after <paramref name="from"/> and before <paramref name="limit"/>, or −1.</summary>
    public int Next(int from, int limit) => First(words, words, from, limit);

    /// <summary>The first member of both sets at or after <paramref name="from"/> and before <paramref name="limit"/>, or −1.</summary>
    public int NextInBoth(BitSet other, int from, int limit) => First(words, other.words, from, limit);

    // One walk for both: a set met with itself is the set.
    private static int First(ulong[] a, ulong[] b, int from, int limit)
    {
        int last = Math.Min(Math.Min(a.Length, b.Length), (limit + 63) >> 6);
        for (int word = from >> 6; word < last; word++)
        {
            ulong bits = a[word] & b[word];
            if (word == from >> 6) bits &= ~0UL << from;
            if (bits == 0) continue;
            int i = (word << 6) + BitOperations.TrailingZeroCount(bits);
            return i < limit ? i : -1;
        }
        return -1;
    }
}
