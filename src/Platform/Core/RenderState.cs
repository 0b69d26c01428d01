namespace Platform.Core;

/// <summary>
/// A cheap "something drawn has changed" flag. Every setter of drawn state marks it, so the window
/// can skip presenting frames in which nothing moved.
/// </summary>
public static class RenderState
{
    private static bool s_changed = true;

    /// <summary>Counts every change; lets a consumer compare against the value it last saw.</summary>
    public static long version { get; private set; }

    public static bool changed => s_changed;

    public static void MarkChanged()
    {
        s_changed = true;
        version++;
    }

    /// <summary>Returns whether anything changed since the last call, and clears the flag.</summary>
    public static bool ConsumeChanged()
    {
        bool was = s_changed;
        s_changed = false;
        return was;
    }
}
