using Platform.Core;

namespace Platform.App;

/// <summary>
/// The launch picture the window shows over everything from its first frame until the game is
/// ready and hides it (the native bridge's hide-splash call lands here).
/// </summary>
public static class Splash
{
    static Splash()
    {
        PlatformRuntime.Resetting += () => isVisible = true;
    }

    /// <summary>True until <see cref="Hide"/> is called.</summary>
    public static bool isVisible { get; private set; } = true;

    /// <summary>Raised once when the splash is hidden.</summary>
    public static event Action? hidden;

    public static void Hide()
    {
        if (!isVisible) return;
        isVisible = false;
        RenderState.MarkChanged();
        var handlers = hidden;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Log.Error(e); }
        }
    }
}
