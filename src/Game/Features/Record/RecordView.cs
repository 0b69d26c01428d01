using System.Globalization;
using Content.Localisation;
using Game.Data;
using Game.Framework.UI;
using Game.Widgets;
using Platform.Core;
using Platform.Scene;
using Platform.UI;

namespace Game.Views;

/// <summary>One row of the statistics: a name and a value.</summary>
public class RecordItem
{
    public readonly Text? textName;
    public readonly Text? textValue;

    public RecordItem(RectTransform element)
    {
        textName = element.Find("TextName")?.sceneObject.GetComponent<Text>();
        textValue = element.Find("TextValue")?.sceneObject.GetComponent<Text>();
    }

    public void Set(string name, string value)
    {
        if (textName != null) textName.text = name;
        if (textValue != null) textValue.text = value;
    }
}

/// <summary>The statistics page: slides in from the right, can clear the statistics, returns to the menu.</summary>
public class RecordView : UIView
{
    public const string RowsPath = "Content/Scroll View/Viewport/Content";
    public const string MenuViewName = "MenuView";
    public const string NoValue = "--";
    public const long TicksPerDay = 864_000_000_000L;

    private readonly List<RecordItem> m_items = new();

    public IReadOnlyList<RecordItem> items => m_items;

    protected override void OnInit()
    {
        var rows = rectElement.Find(RowsPath);
        if (rows != null)
            for (int i = 0; i < rows.childCount; i++) m_items.Add(new RecordItem(rows.GetChild(i)));
        if (m_items.Count < 8) Log.Warning("{0}: {1} rows at {2}, 8 needed", name, m_items.Count, RowsPath);

        this.BindButton("BtnClose", OnCloseClick);
        this.BindButton("Content/BtnReset", OnResetClick);
    }

    protected override void OnShow()
    {
        UITween.ShowFromRight(this, null);
        UpdateData();
    }

    /// <summary>Refills the rows from the statistics.</summary>
    public void UpdateData()
    {
        var data = UserData.instance;
        string[,] rows =
        {
            { I18n.GetValue("All Game Count:"), Number(data.gameCount.value) },
            { I18n.GetValue("Win Count:"), Number(data.winCount.value) },
            { I18n.GetValue("All Time:"), FormatDuration(data.allTime.value) },
            { I18n.GetValue("Min Time:"), data.minTime.value > 0 ? FormatDuration(data.minTime.value) : NoValue },
            { I18n.GetValue("All Step:"), Number(data.allStep.value) },
            { I18n.GetValue("Min Step:"), data.minStep.value > 0 ? Number(data.minStep.value) : NoValue },
            { I18n.GetValue("Max Winning Streak:"), Number(data.maxLinkWinCount.value) },
            { I18n.GetValue("Current Winning Streak:"), Number(data.linkWinCount.value) },
        };
        for (int i = 0; i < rows.GetLength(0) && i < m_items.Count; i++) m_items[i].Set(rows[i, 0], rows[i, 1]);
    }

    /// <summary>A duration in ticks: "HH:mm:ss" under a day, else "{days} Days HH:mm:ss", whatever the system's locale.</summary>
    public static string FormatDuration(long ticks)
    {
        if (ticks < 0) ticks = 0;
        var invariant = CultureInfo.InvariantCulture;
        if (ticks < TicksPerDay) return string.Format(invariant, "{0:HH:mm:ss}", new DateTime(ticks));
        return string.Format(invariant, I18n.GetValue("{0} Days {1:HH:mm:ss}"), ticks / TicksPerDay, new DateTime(ticks % TicksPerDay));
    }

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    private void OnCloseClick()
    {
        UITween.HideToRight(this, () => UIManager.instance.Hide(name));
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
