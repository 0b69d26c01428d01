namespace Solitaire.Solver;

/// <summary>
/// Fixed random words for the position fingerprints, in two independent lanes (a and b) that together
/// make 128 bits: a column from its hidden count (and, while it has hidden cards, its place) and its
/// face-up cards by height; the stock from its cards (and, in draw three, the places within reach, mixed in by the solver).
/// </summary>
internal static class Zobrist
{
    public static readonly ulong[] UpA = Words(13 * 52, 1), UpB = Words(13 * 52, 2);
    public static readonly ulong[] DownA = Words(7 * 8, 3), DownB = Words(7 * 8, 4);
    public static readonly ulong[] TalonA = Words(52, 5), TalonB = Words(52, 6);
    public static readonly ulong OpenA = Words(1, 9)[0], OpenB = Words(1, 10)[0];

    public static ulong MixA(ulong x)
    {
        x ^= x >> 30;
        x *= 0xbf58476d1ce4e5b9UL;
        x ^= x >> 27;
        x *= 0x94d049bb133111ebUL;
        return x ^ (x >> 31);
    }

    public static ulong MixB(ulong x)
    {
        x ^= x >> 33;
        x *= 0xff51afd7ed558ccdUL;
        x ^= x >> 33;
        x *= 0xc4ceb9fe1a85ec53UL;
        return x ^ (x >> 33);
    }

    // Each table its own run of one counter, 2^32 counts apart, every count scrambled (SplitMix64). Runs that
    // started a few counts apart once shared words: one table's word was another's two places on, in both
    // lanes, so that some moves (a card played off a column whose next hidden card turned up) kept the
    // whole fingerprint, and a search took the new table for the old one and called won deals lost.
    private static ulong[] Words(int count, ulong stream)
    {
        var words = new ulong[count];
        for (int i = 0; i < count; i++) words[i] = MixA(((stream << 32) + (ulong)i + 1) * 0x9e3779b97f4a7c15UL);
        return words;
    }
}
