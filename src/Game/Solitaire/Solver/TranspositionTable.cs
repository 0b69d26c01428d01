using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Solitaire.Solver;

/// <summary>
/// The positions a search has seen, as 128-bit fingerprints in an open-addressed table that doubles when
/// half full. Kept by its solver between searches; a big table from a hard search is dropped, not cleared.
/// </summary>
internal sealed class TranspositionTable
{
    private const int InitialBits = 14;
    // Pairs of words, the fingerprint's two halves side by side; an empty slot has a zero second half.
    private ulong[] m_slots = new ulong[2 << InitialBits];
    private int m_mask = (1 << InitialBits) - 1;

    public int count { get; private set; }

    public void Reset()
    {
        if (m_slots.Length > 2 << (InitialBits + 4))
        {
            m_slots = new ulong[2 << InitialBits];
            m_mask = (1 << InitialBits) - 1;
        }
        else
        {
            Array.Clear(m_slots);
        }
        count = 0;
    }

    /// <summary>Adds the fingerprint; false when it was there already. <paramref name="b"/> is never 0.</summary>
    public bool Add(ulong a, ulong b)
    {
        if (count * 2 > m_mask) Grow();
        if (!Insert(m_slots, m_mask, a, b)) return false;
        count++;
        return true;
    }

    /// <summary>Asks for the fingerprint's slot to be on its way into the cache, well before it is added.</summary>
    public unsafe void Prefetch(ulong a)
    {
        // A stale address (the table grown, or moved by the collector meanwhile) only wastes the fetch.
        if (Sse.IsSupported) Sse.Prefetch0(Unsafe.AsPointer(ref m_slots[2 * ((int)(a >> 20) & m_mask)]));
    }

    private static bool Insert(ulong[] slots, int mask, ulong a, ulong b)
    {
        int i = (int)(a >> 20) & mask;
        while (true)
        {
            ulong kb = slots[2 * i + 1];
            if (kb == 0)
            {
                slots[2 * i] = a;
                slots[2 * i + 1] = b;
                return true;
            }
            if (kb == b && slots[2 * i] == a) return false;
            i = (i + 1) & mask;
        }
    }

    private void Grow()
    {
        var old = m_slots;
        m_slots = new ulong[old.Length * 2];
        m_mask = m_mask * 2 + 1;
        for (int i = 1; i < old.Length; i += 2)
            if (old[i] != 0) Insert(m_slots, m_mask, old[i - 1], old[i]);
    }
}
