using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Solitaire.Solver;

/// <summary>
/// The positions seen by several searches of one table at once: fixed-size, open-addressed, lock-free. A
/// slot is two words: the fingerprint's first half with its lowest bit set once every move from the position
/// has been tried, and the second half with its lowest byte replaced by the search's generation. A slot of
/// another generation is empty, so starting a search clears nothing.
/// </summary>
internal sealed class SharedTranspositionTable
{
    public enum Entry
    {
        /// <summary>Not seen before: this caller now owns the position.</summary>
        New,

        /// <summary>Seen, and somebody is still trying its moves.</summary>
        Open,

        /// <summary>Seen, and every move from it has been tried.</summary>
        Done,
    }

    private ulong[] m_slots = Array.Empty<ulong>();
    private int m_mask;
    private ulong m_generation;

    public long capacity => m_mask + 1L;

    /// <summary>Makes room for at least <paramref name="positions"/> positions and forgets the last search. Not while one runs.</summary>
    public void Reset(long positions)
    {
        long want = 1L << 12;
        while (want < positions * 2 && want < 1L << 26) want <<= 1;
        if (want > capacity)
        {
            m_slots = new ulong[want * 2];
            m_mask = (int)(want - 1);
            m_generation = 0;
        }
        if (++m_generation == 256)
        {
            Array.Clear(m_slots);
            m_generation = 1;
        }
    }

    /// <summary>Finds or claims the position; returns its slot for <see cref="MarkDone"/>.</summary>
    public int Enter(ulong a, ulong b, out Entry entry)
    {
        ulong key0 = a & ~1UL, key1 = (b & ~0xFFUL) | m_generation;
        var slots = m_slots;
        int i = (int)(a >> 20) & m_mask;
        while (true)
        {
            ref ulong w1 = ref slots[2 * i + 1];
            ulong seen = Volatile.Read(ref w1);
            if ((seen & 0xFF) != m_generation)
            {
                if (Interlocked.CompareExchange(ref w1, key1, seen) == seen)
                {
                    Volatile.Write(ref slots[2 * i], key0);
                    entry = Entry.New;
                    return i;
                }
                continue; // taken meanwhile: look again
            }
            if (seen == key1)
            {
                // A slot just claimed shows its first half a moment later: wait for it rather than claim
                // a second slot for the same position (two threads often reach one position together).
                ulong w0 = Volatile.Read(ref slots[2 * i]);
                for (int spin = 0; (w0 & ~1UL) != key0 && spin < 100; spin++)
                {
                    Thread.SpinWait(4);
                    w0 = Volatile.Read(ref slots[2 * i]);
                }
                if ((w0 & ~1UL) == key0)
                {
                    entry = (w0 & 1) != 0 ? Entry.Done : Entry.Open;
                    return i;
                }
            }
            i = (i + 1) & m_mask;
        }
    }

    /// <summary>Asks for the fingerprint's slot to be on its way into the cache, well before it is entered.</summary>
    public unsafe void Prefetch(ulong a)
    {
        if (Sse.IsSupported) Sse.Prefetch0(Unsafe.AsPointer(ref m_slots[2 * ((int)(a >> 20) & m_mask)]));
    }

    public void MarkDone(int slot) => Interlocked.Or(ref m_slots[2 * slot], 1UL);
}
