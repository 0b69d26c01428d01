using Platform.Core;

namespace Platform.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. A tween added to a sequence is driven by it (its own play state and
/// time scale are ignored; its delay counts as part of its span). Events that fall inside one frame run in
/// time order; events at the same instant run in the order they were added.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Item
    {
        public float at;
        public Tween? tween;
        public Action? callback;
        public bool done;

        public float start => tween == null ? at : at + tween.m_delay;
        public float end => tween == null ? at : at + tween.m_delay + tween.m_duration;
    }

    private readonly List<Item> m_items = new();
    private float m_lastAddedAt;
    private float m_cursor = -1f;

    public Sequence() : base(0f) => m_ease = Ease.Linear;

    /// <summary>Adds the tween at the end of the sequence.</summary>
    public Sequence Append(Tween tween) => Add(m_duration, tween);

    /// <summary>Adds the tween at the start time of the previously added item.</summary>
    public Sequence Join(Tween tween) => Add(m_lastAddedAt, tween);

    /// <summary>Adds the tween at the given time.</summary>
    public Sequence Insert(float atPosition, Tween tween) => Add(MathF.Max(0f, atPosition), tween);

    public Sequence AppendCallback(Action callback) => AddCallback(m_duration, callback);

    public Sequence InsertCallback(float atPosition, Action callback) => AddCallback(MathF.Max(0f, atPosition), callback);

    public Sequence AppendInterval(float interval)
    {
        m_lastAddedAt = m_duration;
        m_duration += MathF.Max(0f, interval);
        return this;
    }

    /// <summary>True if this sequence (or a sequence inside it) animates <paramref name="target"/>.</summary>
    public bool Animates(object target)
    {
        foreach (var item in m_items)
        {
            if (item.tween == null) continue;
            if (ReferenceEquals(item.tween.m_target, target)) return true;
            if (item.tween is Sequence s && s.Animates(target)) return true;
        }
        return false;
    }

    private Sequence Add(float at, Tween tween)
    {
        if (tween == this || tween.m_sequence != null || tween.m_killed)
        {
            Log.Warning("a tween can join one sequence only, and only while it is alive");
            return this;
        }
        tween.m_sequence = this;
        var item = new Item { at = at, tween = tween };
        m_items.Add(item);
        m_lastAddedAt = at;
        m_duration = MathF.Max(m_duration, item.end);
        return this;
    }

    private Sequence AddCallback(float at, Action callback)
    {
        m_items.Add(new Item { at = at, callback = callback });
        m_lastAddedAt = at;
        m_duration = MathF.Max(m_duration, at);
        return this;
    }

    internal override void Begin() { }

    internal override bool TargetGone() => m_target != null && base.TargetGone();

    internal override void Evaluate(float time)
    {
        float from = m_cursor;
        // Walk from boundary to boundary so starts, ends and callbacks happen in time order.
        while (true)
        {
            float next = time;
            foreach (var item in m_items)
            {
                if (item.done) continue;
                float s = item.start, e = item.end;
                if (s > from && s < next) next = s;
                if (e > from && e < next) next = e;
            }
            ProcessAt(next);
            from = next;
            m_cursor = next;
            if (next >= time || m_killed) break;
        }
    }

    private void ProcessAt(float time)
    {
        for (int i = 0; i < m_items.Count; i++)
        {
            var item = m_items[i];
            if (item.done || item.start > time) continue;
            if (item.callback != null)
            {
                item.done = true;
                try { item.callback(); }
                catch (Exception e) { Log.Error(e); }
                continue;
            }
            var t = item.tween!;
            if (t.m_killed || t.TargetGone())
            {
                // Killed from outside, or its object was destroyed: drop it silently.
                t.m_killed = true;
                item.done = true;
                continue;
            }
            // At its end boundary the child gets its exact duration, so it completes there.
            t.GotoTime(time >= item.end ? t.m_duration : time - item.start);
            if (t.m_killed) item.done = true;
        }
    }
}
