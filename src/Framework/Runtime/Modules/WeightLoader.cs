using System.Collections;

namespace Game.Framework;

/// <summary>One part of a weighted load: reports its own progress from 0 to 1.</summary>
public abstract class WeightSubLoader
{
    public Action<float>? onProgressChange;

    protected float m_Progress;

    public bool isDone;

    /// <summary>This part's share of the whole load.</summary>
    public float weight = 1f;

    public float progress
    {
        get => m_Progress;
        set
        {
            m_Progress = value;
            onProgressChange?.Invoke(value);
        }
    }

    public abstract IEnumerator Load();
}

/// <summary>Combines sub-loaders into one progress value, each counted by its weight.</summary>
public class WeightLoader
{
    public Action<float>? onProgressChange;

    protected readonly List<WeightSubLoader> m_SubLoaders = new();

    protected float m_AllWeight;

    /// <summary>Sum over the parts of progress × weight ÷ the total weight.</summary>
    public float progress
    {
        get
        {
            if (m_AllWeight <= 0f) return 0f;
            float sum = 0f;
            foreach (var sub in m_SubLoaders) sum += sub.progress * sub.weight / m_AllWeight;
            return sum;
        }
    }

    public bool IsDone()
    {
        foreach (var sub in m_SubLoaders)
            if (!sub.isDone) return false;
        return true;
    }

    public void AddSubLoader(WeightSubLoader subLoader)
    {
        m_AllWeight += subLoader.weight;
        m_SubLoaders.Add(subLoader);
        subLoader.onProgressChange += OnProgressChange;
    }

    /// <summary>A part moved: passes the combined progress on.</summary>
    public void OnProgressChange(float subProgress) => onProgressChange?.Invoke(progress);
}
