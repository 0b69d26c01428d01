using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Audio;
using Platform.Core;
using Platform.Input;

namespace Platform.UI;

/// <summary>
/// Frame hooks of the UI: at the start of every frame the root canvases take the current screen size
/// (and report size changes), then the queued input is processed against the fresh layout.
/// </summary>
public static class UISystem
{
    private static readonly List<Canvas> s_canvases = new();
    private static readonly List<CanvasScaler> s_scalers = new();
    private static readonly List<Canvas> s_canvasScratch = new();
    private static readonly List<CanvasScaler> s_scalerScratch = new();

#pragma warning disable CA2255 // the platform layer wires its own frame hooks when it is loaded
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        PlatformRuntime.EarlyUpdate += EarlyUpdate;
        PlatformRuntime.EndOfFrame += AudioSystem.EndOfFrame;
        PlatformRuntime.Resetting += Reset;
    }

    /// <summary>The window size in pixels.</summary>
    internal static Vector2 screenSize => new(Platform.App.Screen.width, Platform.App.Screen.height);

    internal static void Register(Canvas c)
    {
        if (!s_canvases.Contains(c)) s_canvases.Add(c);
    }

    internal static void Unregister(Canvas c) => s_canvases.Remove(c);

    internal static void Register(CanvasScaler s)
    {
        if (!s_scalers.Contains(s)) s_scalers.Add(s);
    }

    internal static void Unregister(CanvasScaler s) => s_scalers.Remove(s);

    /// <summary>Brings every root canvas to the current screen size now (also done at each frame's start).</summary>
    public static void UpdateCanvases()
    {
        s_scalerScratch.Clear();
        s_scalerScratch.AddRange(s_scalers);
        foreach (var s in s_scalerScratch) s.Apply();

        s_canvasScratch.Clear();
        s_canvasScratch.AddRange(s_canvases);
        foreach (var c in s_canvasScratch)
            if (c.isActiveAndEnabled && c.isRootCanvas) c.ApplyRootGeometry();
    }

    private static void EarlyUpdate()
    {
        UpdateCanvases();
        foreach (var c in s_canvasScratch)
            if (c.isActiveAndEnabled && c.isRootCanvas) c.CheckDimensions();
        EventSystem.ProcessInput();
    }

    private static void Reset()
    {
        s_canvases.Clear();
        s_scalers.Clear();
        s_canvasScratch.Clear();
        s_scalerScratch.Clear();
        EventSystem.Reset();
        AudioSystem.Reset();
    }
}
