namespace Platform.Core;

/// <summary>Frame time, advanced by <see cref="PlatformRuntime.Step"/>.</summary>
public static class Time
{
    /// <summary>The longest frame the game ever sees; longer real frames are clamped to it.</summary>
    public const float maximumDeltaTime = 0.1f;

    private static float s_timeScale = 1f;

    // Accumulated in double so waits of many frames do not drift.
    internal static double s_time;
    internal static double s_unscaledTime;
    internal static double s_realtime;

    /// <summary>Scaled, clamped seconds of the current frame.</summary>
    public static float deltaTime { get; internal set; }

    /// <summary>Clamped seconds of the current frame, not scaled.</summary>
    public static float unscaledDeltaTime { get; internal set; }

    public static float timeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled game time since the world started.</summary>
    public static float time => (float)s_time;

    public static float unscaledTime => (float)s_unscaledTime;

    /// <summary>Real seconds handed to the frame loop so far, paused or not.</summary>
    public static float realtimeSinceStartup => (float)s_realtime;

    public static int frameCount { get; internal set; }

    internal static void Reset()
    {
        s_timeScale = 1f;
        s_time = 0;
        s_unscaledTime = 0;
        s_realtime = 0;
        deltaTime = 0f;
        unscaledDeltaTime = 0f;
        frameCount = 0;
    }
}
