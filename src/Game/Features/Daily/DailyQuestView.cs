using System.Globalization;
using Content.Localisation;
using Game.Event;
using Game.Framework;
using Game.Framework.UI;
using Game.Widgets;
using Platform;
using Platform.Core;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Solitaire.DailyQuest;

/// <summary>One day cell of the calendar: the past-day, today and completed markers and the day number.</summary>
public class DayItem
{
    public readonly SceneObject? goNormal;
    public readonly SceneObject? goToday;
    public readonly SceneObject? goGold;
    public readonly Text? textDay;

    public DayItem(RectTransform element)
    {
        goNormal = element.Find("Normal")?.sceneObject;
        goToday = element.Find("Today")?.sceneObject;
        goGold = element.Find("Gold")?.sceneObject;
        textDay = element.Find("Text")?.sceneObject.GetComponent<Text>();
    }
}

/// <summary>
/// A month of the current year in five weeks of days, today and the past days marked, the days whose daily
/// deal was won marked in gold, and a gold bar for the month. Its play button deals today's daily deal.
/// Whoever opens it calls <see cref="ResetToToday"/> first.
/// </summary>
public class DailyQuestView : UIView
{
    public const int CELL_COUNT = 35;
    public const int DAYS_PER_WEEK = 7;
    public const int GOLD_SCALE = 30;
    public const string ViewName = "DailyQuestView";
    public const string ListViewName = "DailyListView";

    public static readonly Color TodayColor = Color.white;
    public static readonly Color PastColor = Color.black;
    // Brown, opaque: days to come stay readable.
    public static readonly Color FutureColor = new(0.3422222f, 0.15555556f, 0f, 1f);

    private readonly List<DayItem> m_dayItems = new();
    private Image? m_imageGoldProcess;
    private Text? m_textMonth;
    private int m_currentMonth;
    private int m_currentStartIndex;
    private int m_currentDayCount;

    public IReadOnlyList<DayItem> dayItems => m_dayItems;

    public int currentMonth => m_currentMonth;

    public int currentStartIndex => m_currentStartIndex;

    public int currentDayCount => m_currentDayCount;

    protected override void OnInit()
    {
        m_imageGoldProcess = this.FindComponent<Image>("Content/Process/Value");
        m_textMonth = this.FindComponent<Text>("Content/Text");
        var template = rectElement.Find("Content/Days/Item");
        if (template == null)
        {
            Log.Warning("{0}: no day cell at {1}", name, "Content/Days/Item");
        }
        else
        {
            m_dayItems.Add(new DayItem(template));
            // The parent's grid lays the copies out.
            for (int i = 1; i < CELL_COUNT; i++)
            {
                var cell = SceneObject.Instantiate(template.sceneObject, template.parent).transform;
                cell.localScale = template.localScale;
                cell.localPosition = System.Numerics.Vector3.Zero;
                m_dayItems.Add(new DayItem(cell));
            }
        }

        this.BindButton("BtnClose", OnCloseClick);
        this.BindButton("Content/BtnPlay", OnPlayClick);
        this.BindButton("Content/BtnPreMonth", OnMonthDel);
        this.BindButton("Content/BtnNextMonth", OnMonthAdd);
        // The past deals are not part of every layout of the calendar.
        if (rectElement.Find("Content/BtnList") != null) this.BindButton("Content/BtnList", OnListClick);
    }

    protected override void OnShow()
    {
        base.OnShow();
        // Shown by a way that did not choose a month first: the current one, rather than an empty grid.
        if (m_currentMonth == 0) ResetToToday();
        UITween.ShowFromTop(this, UITween.DefaultDuration, Ease.OutBack, null);
    }

    /// <summary>Opens the calendar on the current month, loading it on first use.</summary>
    public static void Open()
    {
        var ui = UIManager.instance;
        ui.LoadView(ViewName);
        var view = ui.GetView<DailyQuestView>(ViewName);
        if (view == null) return;
        view.ResetToToday();
        ui.Show(ViewName, null);
    }

    /// <summary>Shows the current month.</summary>
    public void ResetToToday() => ChangeMonth(WallClock.Today.Month);

    public void OnMonthAdd() => ChangeMonth(m_currentMonth >= 12 ? 1 : m_currentMonth + 1);

    public void OnMonthDel() => ChangeMonth(m_currentMonth <= 1 ? 12 : m_currentMonth - 1);

    private void ChangeMonth(int month)
    {
        m_currentMonth = month;
        UpdateDate();
        OnMonthChange(month);
    }

    /// <summary>Lays the month out over the cells, from its first day's weekday (Sunday first), and titles it.</summary>
    public void UpdateDate()
    {
        var today = WallClock.Today;
        var first = new DateTime(today.Year, m_currentMonth, 1);
        int weekday = (int)first.DayOfWeek;
        m_currentStartIndex = weekday;
        m_currentDayCount = 0;
        for (int i = 0; i < m_dayItems.Count; i++)
        {
            var item = m_dayItems[i];
            var date = first.AddDays(i - weekday);
            if (date.Month != m_currentMonth)
            {
                SetActive(item.goNormal, false);
                SetActive(item.goToday, false);
                SetActive(item.goGold, false);
                SetActive(item.textDay?.sceneObject, false);
                continue;
            }
            if (item.textDay != null)
            {
                item.textDay.text = date.Day.ToString(CultureInfo.InvariantCulture);
                item.textDay.color = date == today ? TodayColor : date < today ? PastColor : FutureColor;
            }
            SetActive(item.textDay?.sceneObject, true);
            SetActive(item.goNormal, date < today);
            SetActive(item.goToday, date == today);
            SetActive(item.goGold, false);
            m_currentDayCount++;
        }
        if (m_textMonth != null) m_textMonth.text = I18nDate.Format(first, "MMMM");
    }

    /// <summary>The month's completed days and its gold, from the profile's record of the month.</summary>
    public void OnMonthChange(int month)
    {
        var datas = UserInfo.Instance.GetDailyQuestData(WallClock.Today.Year, month);
        SetData(datas);
        SetGold(datas.Sum());
    }

    /// <summary>Gold markers on the completed days of the month shown (a completed day shows no number).</summary>
    public void SetData(List<int> datas)
    {
        for (int i = 0; i < m_dayItems.Count; i++)
        {
            var item = m_dayItems[i];
            int k = i - m_currentStartIndex;
            if (k < 0 || k >= m_currentDayCount)
            {
                SetActive(item.goGold, false);
                continue;
            }
            bool done = k < datas.Count && datas[k] == 1;
            SetActive(item.goGold, done);
            if (done) SetActive(item.textDay?.sceneObject, false);
        }
    }

    /// <summary>The gold bar: <paramref name="goldCount"/> of 30 days.</summary>
    public void SetGold(int goldCount)
    {
        if (m_imageGoldProcess != null) m_imageGoldProcess.fillAmount = goldCount / (float)GOLD_SCALE;
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj != null && obj.activeSelf != active) obj.SetActive(active);
    }

    private void OnCloseClick() => UIManager.instance.Hide(name);

    // Today's deal comes once the calendar has left the screen.
    private void OnPlayClick() => UITween.HideToTop(this, UITween.DefaultDuration, Ease.InBack, () =>
    {
        UIManager.instance.Hide(name);
        EventManager.Post(new DailyGameEvent(WallClock.Today));
    });

    private void OnListClick() => UIManager.instance.Show(ListViewName, null);
}
