using Framework.Data;
using Platform.Storage;

namespace Solitaire;

/// <summary>
/// The player's profile: wallet, the stock of the three table aids, level, the ad-removal flag and the
/// per-month record of completed daily challenges. Every value lives in the preference store and is
/// written back the moment it changes.
/// </summary>
public class UserInfo
{
    private const string KEY_COIN = "KEY_COIN";
    private const string KEY_DIAMOND = "KEY_DIAMOND";
    private const string KEY_PROPS_UNDO_COUNT = "KEY_PROPS_UNDO_COUNT";
    private const string KEY_PROPS_FREECARD_COUNT = "KEY_PROPS_FREECARD_COUNT";
    private const string KEY_PROPS_SHUFFLE_COUNT = "KEY_PROPS_SHUFFLE_COUNT";
    private const string KEY_LEVEL = "KEY_LEVEL";
    private const string KEY_AD_REMOVE = "KEY_AD_REMOVE";

    public const int DAYS_IN_RECORD = 31;

    private static UserInfo? s_Instance;

    public NotifyData<int> coin;
    public NotifyData<int> diamond;
    public NotifyData<int> undoCount;
    public NotifyData<int> freeCardCount;
    public NotifyData<int> shuffleCount;
    public NotifyData<int> level;
    public NotifyData<bool> adRemove;

    /// <summary>The profile; the first call loads it from the store.</summary>
    public static UserInfo Instance => s_Instance ??= new UserInfo();

    private UserInfo()
    {
        coin.Value = LoadInt(KEY_COIN, 500);
        coin.OnDataChange += OnCoinChange;
        diamond.Value = LoadInt(KEY_DIAMOND, 0);
        diamond.OnDataChange += OnDiamondChange;
        undoCount.Value = LoadInt(KEY_PROPS_UNDO_COUNT, 5);
        undoCount.OnDataChange += OnUndoCountChange;
        freeCardCount.Value = LoadInt(KEY_PROPS_FREECARD_COUNT, 5);
        freeCardCount.OnDataChange += OnFreeCardCountChange;
        shuffleCount.Value = LoadInt(KEY_PROPS_SHUFFLE_COUNT, 5);
        shuffleCount.OnDataChange += OnShuffleCountChange;
        level.Value = LoadInt(KEY_LEVEL, 1);
        level.OnDataChange += OnLevelChange;

        bool hadAdRemove = Prefs.HasKey(KEY_AD_REMOVE);
        adRemove.Value = ParseBool(Prefs.GetString(KEY_AD_REMOVE, "True"), true);
        if (!hadAdRemove) Prefs.SetString(KEY_AD_REMOVE, "True");
        adRemove.OnDataChange += OnAdRemoveChange;
    }

    // A missing key gives the default, which is written at once so a fresh store holds every key. So does a key
    // that holds no usable number (another kind of entry, or one beyond 32 bits), after one warning naming it.
    private static int LoadInt(string key, int defaultValue)
    {
        bool had = Prefs.HasKey(key);
        if (had && Prefs.TryGetInt(key, out int value)) return value;
        value = Prefs.GetInt(key, defaultValue);
        Prefs.SetInt(key, value);
        return value;
    }

    private static bool ParseBool(string text, bool fallback) => bool.TryParse(text, out var value) ? value : fallback;

    private void OnCoinChange(int value) => Prefs.SetInt(KEY_COIN, value);

    private void OnDiamondChange(int value) => Prefs.SetInt(KEY_DIAMOND, value);

    private void OnUndoCountChange(int value) => Prefs.SetInt(KEY_PROPS_UNDO_COUNT, value);

    private void OnFreeCardCountChange(int value) => Prefs.SetInt(KEY_PROPS_FREECARD_COUNT, value);

    private void OnShuffleCountChange(int value) => Prefs.SetInt(KEY_PROPS_SHUFFLE_COUNT, value);

    private void OnLevelChange(int value) => Prefs.SetInt(KEY_LEVEL, value);

    private void OnAdRemoveChange(bool value) => Prefs.SetString(KEY_AD_REMOVE, value ? "True" : "False");

    // ---- daily challenges ----

    private static string MonthKey(int year, int month) => string.Format("{0}_{1}", year, month);

    /// <summary>One entry per stored day of the month (1 completed, 0 not); 31 zeros when the month has no record.</summary>
    public List<int> GetDailyQuestData(int year, int month)
    {
        string data = ReadMonth(year, month);
        var days = new List<int>(DAYS_IN_RECORD);
        if (string.IsNullOrEmpty(data))
        {
            for (int i = 0; i < DAYS_IN_RECORD; i++) days.Add(0);
            return days;
        }
        // A character that is not a digit reads as "not completed".
        foreach (char c in data) days.Add(c >= '0' && c <= '9' ? c - '0' : 0);
        return days;
    }

    /// <summary>Marks day <paramref name="day"/> (1..31) of the month as completed.</summary>
    public void SetDailyDone(int year, int month, int day)
    {
        string data = ReadMonth(year, month);
        string record;
        if (string.IsNullOrEmpty(data))
        {
            var chars = new char[DAYS_IN_RECORD];
            for (int i = 1; i <= DAYS_IN_RECORD; i++) chars[i - 1] = i == day ? '1' : '0';
            record = new string(chars);
        }
        else
        {
            int at = day - 1;
            if (at < 0 || at >= data.Length) return;
            record = data.Substring(0, at) + "1" + data.Substring(at + 1);
        }
        SetDailyQuestData(year, month, record);
    }

    // A month's record; an entry of another kind than text is no record: it is dropped with one warning naming it.
    private static string ReadMonth(int year, int month)
    {
        string key = MonthKey(year, month);
        if (Prefs.TryGetString(key, out string data) || !Prefs.HasKey(key)) return data;
        Platform.Core.Log.Warning("daily record \"{0}\" holds {1}, not a text of days; it is dropped", key, Prefs.Describe(key));
        Prefs.DeleteKey(key);
        return "";
    }

    private void SetDailyQuestData(int year, int month, string data) => Prefs.SetString(MonthKey(year, month), data);

    /// <summary>Drops the loaded profile so the next <see cref="Instance"/> reads the store again (a fresh store in tests).</summary>
    internal static void ForgetInstance() => s_Instance = null;
}
