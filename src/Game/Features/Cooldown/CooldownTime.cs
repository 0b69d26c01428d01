using System.Globalization;
using Framework.Data;
using Platform.Core;
using Platform.Storage;

namespace Solitaire;

/// <summary>
/// The start of a cooldown period, kept under one preference key as the decimal text of its ticks, so a wait
/// goes on across restarts. Shared by the gift and the video counters.
/// </summary>
internal static class CooldownTime
{
    public const long TICKS_PER_MINUTE = 600_000_000L;

    /// <summary>
    /// Reads the stored start into a value that writes every later change back. A missing key is written at
    /// once with the fallback; a text that is not a tick count (or lies beyond the calendar) gives the fallback
    /// with a warning naming the key, and the fallback replaces it.
    /// </summary>
    public static NotifyData<long> Load(string key, long fallback)
    {
        bool had = Prefs.HasKey(key);
        string text = Text(fallback);
        // Any entry at all is read safely: another kind than text counts as unreadable too.
        if ((had && !Prefs.TryGetString(key, out text)) || !TryParse(text, out long start))
        {
            Log.Warning("{0} holds {1}, which is not a time; the wait starts over", key, Prefs.Describe(key));
            start = fallback;
            had = false;
        }
        var value = new NotifyData<long>(start);
        if (!had) Prefs.SetString(key, Text(start));
        value.OnDataChange += v => Prefs.SetString(key, Text(v));
        return value;
    }

    public static string Text(long ticks) => ticks.ToString(CultureInfo.InvariantCulture);

    // Within the span of the calendar either way, so that "now − start" cannot overflow. Compared both ways
    // rather than through Math.Abs, which has no answer for the smallest 64-bit number.
    private static bool TryParse(string text, out long ticks) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out ticks)
        && ticks >= -DateTime.MaxValue.Ticks && ticks <= DateTime.MaxValue.Ticks;

    /// <summary>What is left of a period as minutes and seconds, "05:00" down to "00:00".</summary>
    public static string Remaining(long remainingTicks) =>
        new DateTime(Math.Clamp(remainingTicks, 0, DateTime.MaxValue.Ticks)).ToString("mm:ss", CultureInfo.InvariantCulture);
}
