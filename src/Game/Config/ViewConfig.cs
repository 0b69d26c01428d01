/*
 * Builds the rows that GameConfigs.Register hands to UIManager.SetViewConfig before the first view
 * is asked for. Each goes through Row, which derives the asset path from the view's name and fixes
 * single to false, so no view listed here hides the others when shown. The array is built once,
 * with the class's static fields.
 */
using Game.Views;
using Solitaire.Game;
using Startup.Views;

namespace Game.Config;

/// <summary>The view table: every view the game can open, its asset, layer and placement rules.</summary>
public static class ViewConfig
{
    /// <summary>
    /// Row appends the name directly, so the trailing slash must stay: "GameView" gives
    /// "Prefab/View/GameView". Renaming a row therefore also changes its asset's address.
    /// </summary>
    public const string AssetFolder = "Prefab/View/";

    /// <summary>
    /// Names tell rows apart, while types may repeat: AbandonView and ResetView both create
    /// ConfirmView but load separate assets. StorageNotice waits for "ToastView" by that literal,
    /// so both must change together. AbandonView (High, 4) is drawn above SettingView (Normal, 3);
    /// the Effect and Top rows lie above both and are the persistent ones.
    /// </summary>
    public static readonly ViewInfo[] Value =
    {
        Row("LoadingView", typeof(LoadingView), ViewLayer.Top, persistent: true),
        Row("LoadingCloudView", typeof(LoadingCloudView), ViewLayer.Top, persistent: true),
        Row("ToastView", typeof(Solitaire.Toast.ToastView), ViewLayer.Top, persistent: true),
        Row("EffectView", typeof(EffectView), ViewLayer.Effect, persistent: true),
        Row("LoginView", typeof(LoginView), ViewLayer.Default, mask: true),
        Row("GameView", typeof(GameView), ViewLayer.Default),
        Row("QuitView", typeof(QuitView), ViewLayer.Default, mask: true),
        Row("ThemeView", typeof(Solitaire.Theme.ThemeView), ViewLayer.Default, mask: true),
        Row("RecordView", typeof(RecordView), ViewLayer.Default, mask: true),
        Row("MenuView", typeof(Solitaire.Menu.MenuView), ViewLayer.Default, mask: true),
        Row("DealNumberView", typeof(Solitaire.Menu.DealNumberView), ViewLayer.Default, mask: true),
        Row("GiftRewardView", typeof(GiftRewardView), ViewLayer.Normal, mask: true),
        Row("SettingView", typeof(Solitaire.Settings.SettingView), ViewLayer.Normal, mask: true),
        Row("RewardView", typeof(RewardView), ViewLayer.High),
        Row("WinView", typeof(Solitaire.Win.WinView), ViewLayer.High, mask: true),
        Row("RuleView", typeof(Solitaire.Menu.RuleView), ViewLayer.Normal, mask: true),
        Row("EvaluateView", typeof(Solitaire.Menu.EvaluateView), ViewLayer.Normal, mask: true),
        Row("DailyQuestView", typeof(Solitaire.DailyQuest.DailyQuestView), ViewLayer.Default, mask: true),
        Row("DailyListView", typeof(Solitaire.DailyQuest.DailyListView), ViewLayer.Normal, mask: true),
        Row("AbandonView", typeof(Solitaire.Menu.ConfirmView), ViewLayer.High, mask: true),
        Row("ResetView", typeof(Solitaire.Menu.ConfirmView), ViewLayer.High, mask: true),
    };

    /// <summary>A row whose asset is the view folder's file of the same name.</summary>
    private static ViewInfo Row(string name, Type type, ViewLayer layer, bool mask = false, bool persistent = false) =>
        new(name, AssetFolder + name, type, layer, mask: mask, single: false, persistent: persistent);
}
