using Framework.Core;

namespace Startup;

/// <summary>
/// Whether this run updates content: the settings' isHotFix, or the window host's --update, which sets the process
/// switch <see cref="UpdateSwitch"/> (the host knows no type of ours, so a named switch carries it).
/// </summary>
public static class StartOptions
{
    public const string UpdateSwitch = "Solitaire.CheckForUpdates";

    /// <summary>The start screen was asked for at start, with the content update taken as switched on.</summary>
    public static bool updateRequested => AppContext.TryGetSwitch(UpdateSwitch, out bool on) && on;

    /// <summary>The content update runs on the start screen, and content files come from the updated copy when one exists.</summary>
    public static bool isHotFix => updateRequested || Engine.appSettings?.isHotFix == true;
}
