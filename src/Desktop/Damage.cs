namespace Desktop;

/// <summary>
/// The part of the window to draw again: a few boxes that never overlap (a command drawn in two
/// overlapping boxes would blend twice), so a card that moves far is two small boxes, the place it
/// left and the place it entered, instead of one box over everything between.
/// </summary>
sealed class DamageRegion
{
    // Boxes closer than this are drawn as one: a second box costs a flush and a copy of its own.
    const int JoinGap = 16;
    const int MaxBoxes = 6;

    readonly List<PixelBox> m_boxes = new();

    public IReadOnlyList<PixelBox> Boxes => m_boxes;

    public bool IsEmpty => m_boxes.Count == 0;

    public long Area
    {
        get
        {
            long a = 0;
            foreach (var b in m_boxes) a += b.Area;
            return a;
        }
    }

    /// <summary>The one box around all of them.</summary>
    public PixelBox Bounds
    {
        get
        {
            var u = PixelBox.Empty;
            foreach (var b in m_boxes) u = u.Union(b);
            return u;
        }
    }

    public void Clear() => m_boxes.Clear();

    public void Set(PixelBox box)
    {
        m_boxes.Clear();
        if (!box.IsEmpty) m_boxes.Add(box);
    }

    /// <summary>Adds a box, joining it with every box it overlaps or nearly touches (and those with theirs).</summary>
    public void Add(PixelBox box)
    {
        if (box.IsEmpty) return;
        bool joined = true;
        while (joined)
        {
            joined = false;
            for (int i = m_boxes.Count - 1; i >= 0; i--)
            {
                if (!Near(m_boxes[i], box)) continue;
                box = box.Union(m_boxes[i]);
                m_boxes.RemoveAt(i);
                joined = true;
            }
        }
        m_boxes.Add(box);
        if (m_boxes.Count > MaxBoxes) JoinCheapestPair();
    }

    public void Add(DamageRegion other)
    {
        foreach (var b in other.m_boxes) Add(b);
    }

    /// <summary>Keeps only what lies within <paramref name="clip"/>.</summary>
    public void Intersect(PixelBox clip)
    {
        for (int i = m_boxes.Count - 1; i >= 0; i--)
        {
            var b = m_boxes[i].Intersect(clip);
            if (b.IsEmpty) m_boxes.RemoveAt(i);
            else m_boxes[i] = b;
        }
    }

    static bool Near(PixelBox a, PixelBox b) =>
        a.x0 - JoinGap < b.x1 && b.x0 - JoinGap < a.x1 && a.y0 - JoinGap < b.y1 && b.y0 - JoinGap < a.y1;

    /// <summary>Too many boxes: joins the two whose joint box adds the fewest pixels (then whatever that one overlaps).</summary>
    void JoinCheapestPair()
    {
        int bi = 0, bj = 1;
        long best = long.MaxValue;
        for (int i = 0; i < m_boxes.Count; i++)
            for (int j = i + 1; j < m_boxes.Count; j++)
            {
                long extra = m_boxes[i].Union(m_boxes[j]).Area - m_boxes[i].Area - m_boxes[j].Area;
                if (extra < best) (best, bi, bj) = (extra, i, j);
            }
        var joint = m_boxes[bi].Union(m_boxes[bj]);
        m_boxes.RemoveAt(bj);
        m_boxes.RemoveAt(bi);
        Add(joint);
    }
}

/// <summary>
/// Which draw commands changed between two frames, as the shortest edit that turns the shown list
/// into the new one (Myers' difference algorithm, bounded). Commands kept by the edit keep their
/// order, so a pixel that no removed or added command touches is covered by the same commands in the
/// same order as before and keeps its colour. Comparing by position alone would not do: a card lifted
/// to the moving layer, or a text that gains a glyph, shifts every later command by one place.
/// </summary>
sealed class CommandDiff
{
    // Beyond this many removed and added commands the change is large: the caller draws everything.
    public const int MaxEdits = 200;

    int[] m_v = new int[2 * 64 + 2];
    int[] m_trace = [];

    /// <summary>
    /// Adds the bounds of every command removed from <paramref name="shown"/> or added in
    /// <paramref name="next"/> to <paramref name="damage"/>; false when the edit is longer than
    /// <see cref="MaxEdits"/> (then <paramref name="damage"/> is incomplete).
    /// </summary>
    public bool Diff(List<DrawCommand> shown, List<DrawCommand> next, DamageRegion damage)
    {
        int start = 0, endOld = shown.Count, endNew = next.Count;
        while (start < endOld && start < endNew && shown[start].SameAs(next[start])) start++;
        while (endOld > start && endNew > start && shown[endOld - 1].SameAs(next[endNew - 1])) { endOld--; endNew--; }
        int n = endOld - start, m = endNew - start;
        if (n == 0 && m == 0) return true;
        if (n == 0 || m == 0)
        {
            for (int i = start; i < endOld; i++) damage.Add(shown[i].Bounds());
            for (int j = start; j < endNew; j++) damage.Add(next[j].Bounds());
            return n + m <= MaxEdits;
        }
        int max = Math.Min(n + m, MaxEdits);
        int width = 2 * max + 2, offset = max + 1;
        if (m_v.Length < width) m_v = new int[width];
        var v = m_v;
        Array.Clear(v, 0, width);
        // Row d of the trace is the furthest reach on each diagonal before step d.
        long traceSize = (long)(max + 1) * width;
        if (m_trace.Length < traceSize) m_trace = new int[traceSize];
        for (int d = 0; d <= max; d++)
        {
            Array.Copy(v, 0, m_trace, (long)d * width, width);
            for (int k = -d; k <= d; k += 2)
            {
                int x = k == -d || (k != d && v[offset + k - 1] < v[offset + k + 1]) ? v[offset + k + 1] : v[offset + k - 1] + 1;
                int y = x - k;
                while (x < n && y < m && shown[start + x].SameAs(next[start + y])) { x++; y++; }
                v[offset + k] = x;
                if (x >= n && y >= m)
                {
                    Collect(shown, next, start, n, m, d, width, offset, damage);
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Walks the edit back from the end and adds what it removed and added.</summary>
    void Collect(List<DrawCommand> shown, List<DrawCommand> next, int start, int n, int m, int edits, int width, int offset, DamageRegion damage)
    {
        int x = n, y = m;
        for (int d = edits; d > 0; d--)
        {
            long row = (long)d * width;
            int k = x - y;
            bool down = k == -d || (k != d && m_trace[row + offset + k - 1] < m_trace[row + offset + k + 1]);
            int prevK = down ? k + 1 : k - 1;
            int prevX = m_trace[row + offset + prevK];
            int prevY = prevX - prevK;
            if (down) damage.Add(next[start + prevY].Bounds());
            else damage.Add(shown[start + prevX].Bounds());
            x = prevX;
            y = prevY;
        }
    }
}
