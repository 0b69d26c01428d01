using Platform.Assets;

namespace Desktop;

// Content that changes while the window is open: a content update taking effect.
sealed partial class DesktopHost
{
    /// <summary>The switch that --update sets; the game's start-up reads it (its name is the game's, not a type of it).</summary>
    const string CheckForUpdatesSwitch = "Solitaire.CheckForUpdates";
    // The deal number of --deal, for the game to deal first (the host knows no type of the game's).
    const string DealNumberSetting = "Solitaire.DealNumber";

    /// <summary>Reads sprites from the content in use, and drops the textures of the pictures an update replaced.</summary>
    void FollowContentUpdates()
    {
        Assets.catalogChanged += changed =>
        {
            m_content = Assets.catalog;
            foreach (string address in changed) m_textures?.Release(address);
            m_redraw = true;
        };
    }
}
