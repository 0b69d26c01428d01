using System.Globalization;
using Content.Localisation;
using Game.Data;
using Game.Framework.UI;
using Game.Widgets;
using Platform;
using Platform.Core;
using Platform.Scene;
using Platform.UI;

namespace Game.Views;

/// <summary>One row of the statistics: a name and a value, and on some rows the value of each draw mode.</summary>
public class RecordItem
{
    public readonly Text? textName;
    public readonly Text? textValue;
    public readonly Text? textDrawOne;
    public readonly Text? textDrawThree;

    public RecordItem(RectTransform element)
    {
        textName = element.Find("TextName")?.sceneObject.GetComponent<Text>();
        textValue = element.Find("TextValue")?.sceneObject.GetComponent<Text>();
        textDrawOne = element.Find("TextDraw1")?.sceneObject.GetComponent<Text>();
        textDrawThree = element.Find("TextDraw3")?.sceneObject.GetComponent<Text>();
    }

    public void Set(string name, string value)
    {
        if (textName != null) textName.text = name;
        if (textValue != null) textValue.text = value;
    }

    /// <summary>The draw modes' values, on a row that has their columns.</summary>
    public void SetModes(string drawOne, string drawThree)
    {
        if (textDrawOne != null) textDrawOne.text = drawOne;
        if (textDrawThree != null) textDrawThree.text = drawThree;
    }
}

/// <summary>
/// The statistics page: the last 30 finished games as a row of marks, the record's rows (with the draw modes
/// apart where that tells something), a reset and a way back to the menu. Slides in from the right.
/// </summary>
public class RecordView : UIView
{
    public const string RowsPath = "Content/Scroll View/Viewport/Content";
    public const string MarksPath = "Content/Recent/Marks";
    public const string MenuViewName = "MenuView";
    public const string NoValue = "--";
    /// <summary>A rate of no games: there is none to show (not 0 %).</summary>
    public const string NoRate = "–";
    public const long TicksPerDay = 864_000_000_000L;
    public const float WonMarkHeight = 40, LostMarkHeight = 14;

    // Draw one green, draw three blue: the colours of the legend under the marks.
    public static readonly Color DrawOneColor = new(0x2F / 255f, 0xA8 / 255f, 0x4F / 255f, 1f);
    public static readonly Color DrawThreeColor = new(0x3D / 255f, 0x7D / 255f, 0xD8 / 255f, 1f);

    private readonly List<RecordItem> m_items = new();
    private readonly List<Image> m_marks = new();
    private SceneObject? m_noGames;

    public IReadOnlyList<RecordItem> items => m_items;

    /// <summary>The marks of the last games, oldest first; those beyond the games played are hidden.</summary>
    public IReadOnlyList<Image> marks => m_marks;

    // Reset wipes every record: the keyboard starts on closing instead.
    protected override string? defaultFocusPath => "BtnClose";

    protected override void OnInit()
    {
        // On a wide window the list scrolls a little more rather than the page being drawn smaller.
        rectElement.sceneObject.AddComponent<WideDialogLayout>().layOut = room => WideDialogLayout.FitByScroll(rectElement, room, "Content/Scroll View");
        var rows = rectElement.Find(RowsPath);
        if (rows != null)
            for (int i = 0; i < rows.childCount; i++) m_items.Add(new RecordItem(rows.GetChild(i)));
        if (m_items.Count < 8) Log.Warning("{0}: {1} rows at {2}, 8 needed", name, m_items.Count, RowsPath);

        // The row of marks is not part of every layout of the page.
        var marks = rectElement.Find(MarksPath);
        if (marks != null)
        {
            for (int i = 0; i < marks.childCount; i++)
                if (marks.GetChild(i).sceneObject.GetComponent<Image>() is Image mark) m_marks.Add(mark);
            m_noGames = marks.Find("Empty")?.sceneObject;
        }

        this.BindButton("BtnClose", OnCloseClick);
        this.BindButton("Content/BtnReset", OnResetClick);
    }

    protected override void OnShow()
    {
        UITween.ShowFromRight(this, null);
        UpdateData();
    }

    /// <summary>Refills the rows and the marks from the statistics.</summary>
    public void UpdateData()
    {
        var data = UserData.instance;
        string[,] rows =
        {
            { I18n.GetValue("All Game Count:"), Number(data.gameCount.value) },
            { I18n.GetValue("Win Count:"), Number(data.winCount.value) },
            { I18n.GetValue("All Time:"), FormatDuration(data.allTime.value) },
            { I18n.GetValue("Min Time:"), BestTime(data.minTime.value) },
            { I18n.GetValue("All Step:"), Number(data.allStep.value) },
            { I18n.GetValue("Min Step:"), data.minStep.value > 0 ? Number(data.minStep.value) : NoValue },
            { I18n.GetValue("Max Winning Streak:"), Number(data.maxLinkWinCount.value) },
            { I18n.GetValue("Current Winning Streak:"), Number(data.linkWinCount.value) },
            { I18n.GetValue("Win Rate:"), FormatRate(data.winRate) },
            { I18n.GetValue("Best Score:"), BestScore(data.bestScore.value) },
        };
        for (int i = 0; i < rows.GetLength(0) && i < m_items.Count; i++) m_items[i].Set(rows[i, 0], rows[i, 1]);

        // The draw modes apart, on the rows that have their columns.
        ModeRow(0, m => Number(m.gameCount.value));
        ModeRow(1, m => Number(m.winCount.value));
        ModeRow(3, m => BestTime(m.minTime.value));
        ModeRow(8, m => FormatRate(m.winRate));
        ModeRow(9, m => BestScore(m.bestScore.value));

        UpdateMarks(data.recent);
    }

    private void ModeRow(int row, Func<ModeRecord, string> value)
    {
        if (row >= m_items.Count) return;
        var data = UserData.instance;
        m_items[row].SetModes(value(data.drawOne), value(data.drawThree));
    }

    // Newest last: the games fill the marks from the left, a tall mark a win and a short one a loss, coloured by draw mode.
    private void UpdateMarks(IReadOnlyList<UserData.RecentGame> games)
    {
        for (int i = 0; i < m_marks.Count; i++)
        {
            var mark = m_marks[i];
            bool shown = i < games.Count;
            if (mark.sceneObject.activeSelf != shown) mark.sceneObject.SetActive(shown);
            if (!shown) continue;
            var game = games[i];
            mark.color = game.gameMode == 1 ? DrawThreeColor : DrawOneColor;
            var size = mark.rectTransform.sizeDelta;
            mark.rectTransform.sizeDelta = new System.Numerics.Vector2(size.X, game.won ? WonMarkHeight : LostMarkHeight);
        }
        if (m_noGames != null && m_noGames.activeSelf != (games.Count == 0)) m_noGames.SetActive(games.Count == 0);
    }

    /// <summary>A share of games won as a whole percentage ("67%"); "–" when no game was played.</summary>
    public static string FormatRate(double? rate) =>
        rate is double r ? string.Format(CultureInfo.InvariantCulture, "{0}%", (int)Math.Round(r * 100, MidpointRounding.AwayFromZero)) : NoRate;

    private static string BestTime(long ticks) => ticks > 0 ? FormatDuration(ticks) : NoValue;

    private static string BestScore(int score) => score != UserData.NO_SCORE ? Number(score) : NoValue;

    /// <summary>A duration in ticks: "HH:mm:ss" under a day, else "{days} Days HH:mm:ss", whatever the system's locale.</summary>
    public static string FormatDuration(long ticks)
    {
        // `DateTime` throws on negative ticks.
        if (ticks < 0) ticks = 0;
        var invariant = CultureInfo.InvariantCulture;
        if (ticks < TicksPerDay) return string.Format(invariant, "{0:HH:mm:ss}", new DateTime(ticks));
        // `HH` only covers the hours within a day, so whole days are split off first:
        // 937,840,000,000 ticks give 1 day and a rest of 73,840,000,000, shown as 02:03:04. A
        // translated format may use only the placeholders {0} and {1}.
        return string.Format(invariant, I18n.GetValue("{0} Days {1:HH:mm:ss}"), ticks / TicksPerDay, new DateTime(ticks % TicksPerDay));
    }

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    private void OnCloseClick()
    {
        UITween.HideToRight(this, () => UIManager.instance.Hide(name));
        // The bag is empty, but being non-null it makes the menu slide in from the left.
        UIManager.instance.Show(MenuViewName, new global::Framework.Core.Bundle());
    }

    // Every record goes: the player confirms first.
    private void OnResetClick() => Solitaire.Menu.ConfirmView.Ask(Solitaire.Menu.ConfirmView.ResetViewName, ResetData);

    private void ResetData()
    {
        UserData.instance.ClearData();
        Solitaire.Toast.ToastSystem.instance.Show(I18n.GetValue("Data Clear"));
        UpdateData();
    }
}
