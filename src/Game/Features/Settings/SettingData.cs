using Framework.Core;
using Game.Framework;

namespace Solitaire;

/// <summary>
/// The player's choices for the card game, each bound to its preference key and written at once when
/// assigned. The table listens to the three style values while it is loaded and re-skins on a change; the
/// draw mode is read when a deal starts, so a change applies from the next deal. A stored style or mode that
/// names nothing the game has gives the default (with a warning naming the key).
/// </summary>
public sealed class SettingData : MonoSingleton<SettingData>
{
    /// <summary>The styles the content has: card faces, card backs and table backgrounds.</summary>
    public const int FaceStyleCount = 6;
    public const int BackStyleCount = 6;
    public const int TableStyleCount = 6;

    /// <summary>Whether the table shows the next hint by itself after a while without input.</summary>
    public readonly StorageData<bool> autoHint = new("autoHint", true);

    /// <summary>Whether the table collects the last cards by itself once it is open.</summary>
    public readonly StorageData<bool> autoCollect = new("autoCollect", true);

    /// <summary>Card-face style, 0..5.</summary>
    public readonly StorageData<int> cardFont = new("cardFont", 0, Below(FaceStyleCount));

    /// <summary>Card-back style, 0-based.</summary>
    public readonly StorageData<int> cardBg = new("cardBg", 0, Below(BackStyleCount));

    /// <summary>Table background, 0-based.</summary>
    public readonly StorageData<int> deskBg = new("deskBg", 0, Below(TableStyleCount));

    /// <summary>The draw mode, a <see cref="GameMode"/> value.</summary>
    public readonly StorageData<int> gameMode = new("gameMode", GameMode.OneCard, GameMode.IsMode);

    /// <summary>Whether a game in progress is replaced without asking first ("Don't ask again").</summary>
    public readonly StorageData<bool> dontAskAbandon = new("dontAskAbandon", false);

    /// <summary>Whether a new deal is one the solver has proven winnable (off: any random deal).</summary>
    public readonly StorageData<bool> winnableDeals = new("winnableDeals", false);

    /// <summary>Whether the table tells, after every change, if the deal can still be won from there (off by default).</summary>
    public readonly StorageData<bool> showWinnable = new("showWinnable", false);
    /// <summary>Whether the game speaks the cursor, the moves and the dialogs through the desktop's speech service.</summary>
    public readonly StorageData<bool> readAloud = new("readAloud", false);

    private static Func<int, bool> Below(int count) => v => v >= 0 && v < count;
}

/// <summary>The draw modes: how many cards a tap on the stock turns over.</summary>
public static class GameMode
{
    public const int OneCard = 0;
    public const int ThreeCard = 1;

    /// <summary>Display names, in mode order.</summary>
    public static readonly string[] modeNames = { "一张", "三张" };

    public static string GetModeName(int mode) => modeNames[mode];

    public static bool IsMode(int mode) => mode is OneCard or ThreeCard;
}
