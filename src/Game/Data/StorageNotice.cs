using System.Collections;
using Content.Localisation;
using Framework.Core;
using Game.Framework;
using Game.Framework.UI;
using Platform.App;
using Platform.Core;
using Platform.Storage;
using Solitaire.Toast;

namespace Game.Data;

/// <summary>
/// Tells the player when progress is not being kept: a toast, once per cause, when the store runs on memory
/// only or a save does not reach the disk. The store reports on its writer's thread; the toast is raised on the
/// main thread once the table is on screen (a toast under the launch picture would go unseen).
/// </summary>
public static class StorageNotice
{
    // Short enough for one line of the toast.
    public const string DiskFullText = "Cannot save progress: disk full";
    public const string ReadOnlyText = "Cannot save progress: read-only";
    public const string UnusableText = "Cannot save progress: file error";

    private const string ToastViewName = "ToastView";

    private static readonly HashSet<StoreTroubleCause> s_shown = new();
    private static bool s_watching;

    static StorageNotice()
    {
        PlatformRuntime.Resetting += () =>
        {
            Stop();
            s_shown.Clear();
        };
    }

    public static string TextOf(StoreTroubleCause cause) => cause switch
    {
        StoreTroubleCause.DiskFull => I18n.GetValue(DiskFullText),
        StoreTroubleCause.ReadOnly => I18n.GetValue(ReadOnlyText),
        _ => I18n.GetValue(UnusableText),
    };

    /// <summary>Starts listening to the store; a trouble it already had (a store on memory only from the start) is told too.</summary>
    public static void Watch()
    {
        if (s_watching) return;
        s_watching = true;
        Prefs.troubled += OnTroubled;
        var current = Prefs.trouble;
        if (current.cause != StoreTroubleCause.None) Tell(current.cause);
    }

    public static void Stop()
    {
        if (!s_watching) return;
        s_watching = false;
        Prefs.troubled -= OnTroubled;
    }

    private static void OnTroubled(StoreTrouble trouble)
    {
        if (Engine.hasInstance) Engine.instance.RunOnMain(() => Tell(trouble.cause));
    }

    private static void Tell(StoreTroubleCause cause)
    {
        if (!s_watching || !s_shown.Add(cause)) return;
        RoutineManager.instance.StartRoutine(ShowWhenSeen(TextOf(cause)));
    }

    private static IEnumerator ShowWhenSeen(string text)
    {
        yield return new WaitUntil(() => !Splash.isVisible && UIManager.hasInstance && UIManager.instance.IsViewActive(ToastViewName));
        ToastSystem.instance.Show(text);
    }
}
