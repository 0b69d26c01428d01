using System.Globalization;
using Content.Localisation;
using Game.Event;
using Game.Framework;
using Game.Framework.UI;
using Game.Widgets;
using Platform.Core;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Solitaire.DailyQuest;

/// <summary>One day's deal in the list of past deals.</summary>
public sealed class DailyDealEntry
{
    public DateTime date;
    public bool done;
    public bool today;
}

/// <summary>A row of the past deals: the date, whether its deal was won, and a button that deals it.</summary>
public sealed class DailyDealItem : UIListElement
{
    public const string TodayText = "Today";
    public const string SolvedText = "Solved";

    private Text? m_textDate;
    private Text? m_textState;
    private SceneObject? m_gold;

    /// <summary>The entry the row shows now (rows are reused as the list scrolls).</summary>
    public DailyDealEntry? entry { get; private set; }

    public Action<DailyDealEntry>? onPlay;

    public string dateText => m_textDate?.text ?? "";

    public string stateText => m_textState?.text ?? "";

    protected override void OnBind()
    {
        m_textDate = transform.Find("TextDate")?.sceneObject.GetComponent<Text>();
        m_textState = transform.Find("TextState")?.sceneObject.GetComponent<Text>();
        m_gold = transform.Find("Gold")?.sceneObject;
        transform.Find("BtnPlay")?.sceneObject.GetComponent<Button>()?.onClick.AddListener(() =>
        {
            if (entry != null) onPlay?.Invoke(entry);
        });
    }

    public void Set(DailyDealEntry data)
    {
        entry = data;
        if (m_textDate != null) m_textDate.text = I18nDate.Format(data.date, "ddd d MMM yyyy");
        if (m_textState != null) m_textState.text = data.done ? I18n.GetValue(SolvedText) : data.today ? I18n.GetValue(TodayText) : "";
        if (m_gold != null && m_gold.activeSelf != data.done) m_gold.SetActive(data.done);
    }
}

/// <summary>
/// The daily deals of the past year, today first, each playable again: a missed day can still be won and
/// marked in the calendar. A year of rows on a dozen recycled elements.
/// </summary>
public class DailyListView : UIView
{
    public const int DAY_COUNT = 365;
    public const string ScrollPath = "Content/Scroll View";
    public const string CalendarViewName = "DailyQuestView";

    private sealed class Adapter : BaseAdapter<DailyDealItem, DailyDealEntry>
    {
        public Action<DailyDealEntry>? onPlay;

        protected override void InitElement(DailyDealItem element) => element.onPlay = onPlay;

        public override void OnElementUpdate(int index, DailyDealItem element)
        {
            if (index >= 0 && index < m_data.Count) element.Set(m_data[index]);
        }
    }

    private readonly UIListView<DailyDealItem> m_list = new();
    private readonly Adapter m_adapter = new();
    private readonly List<DailyDealEntry> m_entries = new();

    public UIListView<DailyDealItem> list => m_list;

    public IReadOnlyList<DailyDealEntry> entries => m_entries;

    protected override void OnInit()
    {
        this.BindButton("BtnClose", OnCloseClick);
        var scroll = rectElement.Find(ScrollPath);
        if (scroll == null)
        {
            Log.Warning("{0}: no list at {1}", name, ScrollPath);
            return;
        }
        m_adapter.onPlay = Play;
        m_adapter.SetData(m_entries);
        m_list.Init(scroll);
        m_list.SetListAdapter(m_adapter);
    }

    protected override void OnShow()
    {
        base.OnShow();
        FillEntries();
        // The first show builds the list when it starts; later shows go back to the top.
        m_list.Repaint();
        UITween.ShowFromRight(this, null);
    }

    /// <summary>Today and the days before it, each with its mark from the profile.</summary>
    private void FillEntries()
    {
        m_entries.Clear();
        var today = WallClock.Today;
        var profile = UserInfo.Instance;
        var months = new Dictionary<(int, int), List<int>>();
        for (int i = 0; i < DAY_COUNT; i++)
        {
            var date = today.AddDays(-i);
            if (!months.TryGetValue((date.Year, date.Month), out var days))
                months[(date.Year, date.Month)] = days = profile.GetDailyQuestData(date.Year, date.Month);
            m_entries.Add(new DailyDealEntry { date = date, today = i == 0, done = date.Day <= days.Count && days[date.Day - 1] == 1 });
        }
    }

    private void OnCloseClick() => UITween.HideToRight(this, () => UIManager.instance.Hide(name));

    private void Play(DailyDealEntry entry)
    {
        UIManager.instance.Hide(name);
        UIManager.instance.Hide(CalendarViewName);
        EventManager.Post(new DailyGameEvent(entry.date));
    }
}
