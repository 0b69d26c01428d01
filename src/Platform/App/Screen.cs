namespace Platform.App;

/// <summary>The window's drawing surface as the game sees it; the host keeps it current.</summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const float DefaultDpi = 96f;

    /// <summary>Width of the window in pixels.</summary>
    public static int width { get; private set; } = DefaultWidth;

    /// <summary>Height of the window in pixels.</summary>
    public static int height { get; private set; } = DefaultHeight;

    /// <summary>Pixels per inch of the monitor.</summary>
    public static float dpi { get; set; } = DefaultDpi;

    /// <summary>The part of the window free of notches and bars: all of it on a desktop.</summary>
    public static Rect safeArea => new(0f, 0f, width, height);

    public static int sleepTimeout
    {
        get => Application.sleepTimeout;
        set => Application.sleepTimeout = value;
    }

    /// <summary>
    /// Whether the window fills the monitor. The game sets it (F11); the host makes the window so, and back to
    /// the size and place it had before.
    /// </summary>
    public static bool fullScreen { get; set; }

    /// <summary>Raised with the new width and height when the host resizes the window.</summary>
    public static event Action<int, int>? sizeChanged;

    /// <summary>Called by the host when the window is created or resized.</summary>
    public static void SetSize(int newWidth, int newHeight)
    {
        newWidth = Math.Max(1, newWidth);
        newHeight = Math.Max(1, newHeight);
        if (newWidth == width && newHeight == height) return;
        width = newWidth;
        height = newHeight;
        Core.RenderState.MarkChanged();
        try { sizeChanged?.Invoke(newWidth, newHeight); }
        catch (Exception e) { Core.Log.Error(e); }
    }
}
