using System.Globalization;
using Content.Localisation;
using Game.Event;
using Game.Framework;
using Game.Framework.UI;
using Game.Widgets;
using Platform;
using Platform.Core;
using Platform.Input;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Solitaire.DailyQuest;

/// <summary>One day cell of the calendar: the past-day, today and completed markers, the day number, and the cell's button.</summary>
public class DayItem
{
    public readonly SceneObject cell;
    public readonly SceneObject? goNormal;
    public readonly SceneObject? goToday;
    public readonly SceneObject? goGold;
    public readonly Text? textDay;
    public readonly Button? button;

    /// <summary>The date the cell shows, or null when it lies outside the month shown.</summary>
    public DateTime? date { get; internal set; }

    public DayItem(RectTransform element)
    {
        cell = element.sceneObject;
        goNormal = element.Find("Normal")?.sceneObject;
        goToday = element.Find("Today")?.sceneObject;
        goGold = element.Find("Gold")?.sceneObject;
        textDay = element.Find("Text")?.sceneObject.GetComponent<Text>();
        button = element.sceneObject.GetComponent<Button>();
    }
}

/// <summary>
/// A month in as many weeks as it spans, titled with its month and year; today and the past days marked, the
/// days whose daily deal was won marked in gold, and the month's gold counted under the grid. The arrows (and
/// the arrow keys) step a month at a time across years both ways. Tapping today or a past day deals that day's
/// deal, as the play button (or Enter) deals today's. Whoever opens it calls <see cref="ResetToToday"/> first.
/// </summary>
public class DailyQuestView : UIView
{
    public const int DAYS_PER_WEEK = 7;
    public const int MAX_WEEKS = 6;
    public const int CELL_COUNT = DAYS_PER_WEEK * MAX_WEEKS;
    public const int GOLD_SCALE = 30;
    public const string ViewName = "DailyQuestView";
    public const string ListViewName = "DailyListView";
    public const string TitlePattern = "MMMM yyyy";
    public const string GoldCaptionPath = "Content/ProcessCaption";
    public const string GoldCaptionText = "Gold this month: {0}";

    public static readonly Color TodayColor = Color.white;
    public static readonly Color PastColor = Color.black;
    // Brown, opaque: days to come stay readable.
    public static readonly Color FutureColor = new(0.3422222f, 0.15555556f, 0f, 1f);

    private readonly List<DayItem> m_dayItems = new();
    private Image? m_imageGoldProcess;
    private Text? m_textMonth;
    private Text? m_textGold;
    private int m_currentYear;
    private int m_currentMonth;
    private int m_currentStartIndex;
    private int m_currentDayCount;
    private int m_goldCount;

    public IReadOnlyList<DayItem> dayItems => m_dayItems;

    public int currentYear => m_currentYear;

    public int currentMonth => m_currentMonth;

    public int currentStartIndex => m_currentStartIndex;

    public int currentDayCount => m_currentDayCount;

    /// <summary>The weeks the month shown spans (4 to 6); the cells of later weeks are hidden.</summary>
    public int weekCount => (m_currentStartIndex + m_currentDayCount + DAYS_PER_WEEK - 1) / DAYS_PER_WEEK;

    /// <summary>Days of the month shown whose deal was won.</summary>
    public int goldCount => m_goldCount;

    protected override void OnInit()
    {
        m_imageGoldProcess = this.FindComponent<Image>("Content/Process/Value");
        m_textMonth = this.FindComponent<Text>("Content/Text");
        m_textGold = rectElement.Find(GoldCaptionPath)?.sceneObject.GetComponent<Text>();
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
                // Each cell its own name, so a path (a test, the layout dump) reaches the one meant.
                cell.sceneObject.name = template.sceneObject.name + i.ToString(CultureInfo.InvariantCulture);
                cell.localScale = template.localScale;
                cell.localPosition = System.Numerics.Vector3.Zero;
                m_dayItems.Add(new DayItem(cell));
            }
            foreach (var item in m_dayItems) item.button?.onClick.AddListener(() => OnDayClick(item));
        }

        this.BindButton("BtnClose", OnCloseClick);
        this.BindButton("Content/BtnPlay", OnPlayClick);
        this.BindButton("Content/BtnPreMonth", OnMonthDel);
        this.BindButton("Content/BtnNextMonth", OnMonthAdd);
        // The past deals are not part of every layout of the calendar.
        if (rectElement.Find("Content/BtnList") != null) this.BindButton("Content/BtnList", OnListClick);
        AddUpdate(OnKeys);
    }

    // The keyboard of the calendar on top: the arrow keys step the months, Enter plays today's deal. Each key
    // taps its button, so it does exactly what the button does, when a tap could reach it.
    private void OnKeys()
    {
        if (!Input.anyKeyDown || !UIManager.hasInstance || UIManager.instance.topDialog != this) return;
        if (Input.GetKeyDown(Key.Left, KeyModifiers.None)) UITap.Tap(rectElement.Find("Content/BtnPreMonth"));
        else if (Input.GetKeyDown(Key.Right, KeyModifiers.None)) UITap.Tap(rectElement.Find("Content/BtnNextMonth"));
        else if (Input.GetKeyDown(Key.Enter, KeyModifiers.None)) UITap.Tap(rectElement.Find("Content/BtnPlay"));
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
    public void ResetToToday()
    {
        var today = WallClock.Today;
        ChangeMonth(today.Year, today.Month);
    }

    /// <summary>The next month; December steps into January of the next year.</summary>
    public void OnMonthAdd() => StepMonth(1);

    /// <summary>The previous month; January steps back into December of the previous year.</summary>
    public void OnMonthDel() => StepMonth(-1);

    private void StepMonth(int by)
    {
        if (m_currentMonth == 0) ResetToToday();
        var first = new DateTime(m_currentYear, m_currentMonth, 1);
        // The calendar's own ends: nothing before year 1 or after 9999.
        if ((by < 0 && first.Year == 1 && first.Month == 1) || (by > 0 && first.Year == 9999 && first.Month == 12)) return;
        var next = first.AddMonths(by);
        ChangeMonth(next.Year, next.Month);
    }

    private void ChangeMonth(int year, int month)
    {
        m_currentYear = year;
        m_currentMonth = month;
        UpdateDate();
        OnMonthChange(month);
    }

    /// <summary>
    /// Lays the month out over the cells, from its first day's weekday (Sunday first), hides the weeks it does
    /// not reach, and titles it with its month and year. A month must have been chosen first.
    /// </summary>
    public void UpdateDate()
    {
        if (m_currentMonth is < 1 or > 12 || m_currentYear is < 1 or > 9999)
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "DailyQuestView: no month to lay out (year {0}, month {1}); ResetToToday or a month step chooses one", m_currentYear, m_currentMonth));
        var today = WallClock.Today;
        var first = new DateTime(m_currentYear, m_currentMonth, 1);
        int weekday = (int)first.DayOfWeek;
        m_currentStartIndex = weekday;
        m_currentDayCount = DateTime.DaysInMonth(m_currentYear, m_currentMonth);
        int cellsUsed = weekCount * DAYS_PER_WEEK;
        for (int i = 0; i < m_dayItems.Count; i++)
        {
            var item = m_dayItems[i];
            SetActive(item.cell, i < cellsUsed);
            int day = i - weekday + 1;
            if (day < 1 || day > m_currentDayCount)
            {
                item.date = null;
                SetPlayable(item, false);
                SetActive(item.goNormal, false);
                SetActive(item.goToday, false);
                SetActive(item.goGold, false);
                SetActive(item.textDay?.sceneObject, false);
                continue;
            }
            var date = first.AddDays(day - 1);
            item.date = date;
            SetPlayable(item, date <= today);
            if (item.textDay != null)
            {
                item.textDay.text = day.ToString(CultureInfo.InvariantCulture);
                item.textDay.color = date == today ? TodayColor : date < today ? PastColor : FutureColor;
            }
            SetActive(item.textDay?.sceneObject, true);
            SetActive(item.goNormal, date < today);
            SetActive(item.goToday, date == today);
            SetActive(item.goGold, false);
        }
        if (m_textMonth != null) m_textMonth.text = I18nDate.Format(first, TitlePattern);
    }

    /// <summary>The completed days of the month shown and its gold, from the profile's record of that month.</summary>
    public void OnMonthChange(int month)
    {
        var datas = UserInfo.Instance.GetDailyQuestData(m_currentYear, month);
        SetData(datas);
        // Only the month's own days count: a record may carry marks past its last day.
        int gold = 0;
        for (int k = 0; k < m_currentDayCount && k < datas.Count; k++)
            if (datas[k] == 1) gold++;
        SetGold(gold);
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
            SetActive(item.textDay?.sceneObject, !done);
        }
    }

    /// <summary>The gold bar, <paramref name="goldCount"/> of 30 days, and its count in words.</summary>
    public void SetGold(int goldCount)
    {
        m_goldCount = goldCount;
        if (m_imageGoldProcess != null) m_imageGoldProcess.fillAmount = goldCount / (float)GOLD_SCALE;
        if (m_textGold != null)
            m_textGold.text = string.Format(CultureInfo.InvariantCulture, I18n.GetValue(GoldCaptionText), goldCount);
    }

    // Only today and the past days take a tap.
    private static void SetPlayable(DayItem item, bool playable)
    {
        if (item.button != null) item.button.interactable = playable;
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj != null && obj.activeSelf != active) obj.SetActive(active);
    }

    private void OnCloseClick() => UIManager.instance.Hide(name);

    // Today's deal comes once the calendar has left the screen.
    private void OnPlayClick() => Play(WallClock.Today);

    /// <summary>Today or a past day deals that day's deal; days to come and cells outside the month do nothing.</summary>
    private void OnDayClick(DayItem item)
    {
        if (item.date is not DateTime date || date > WallClock.Today) return;
        Play(date);
    }

    private void Play(DateTime date) => UITween.HideToTop(this, UITween.DefaultDuration, Ease.InBack, () =>
    {
        UIManager.instance.Hide(name);
        EventManager.Post(new DailyGameEvent(date));
    });

    private void OnListClick() => UIManager.instance.Show(ListViewName, null);
}
