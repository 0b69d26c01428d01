namespace Solitaire;

/// <summary>
/// The device's local date and time of day: the one place the game reads the wall clock (the daily deal's
/// date, the cooldowns), so tests can put a clock of their own in its place.
/// </summary>
public static class WallClock
{
    private static readonly Func<DateTime> s_System = () => DateTime.Now;
    private static Func<DateTime> s_Source = s_System;

    /// <summary>Now, local time.</summary>
    public static DateTime Now => s_Source();

    /// <summary>Today's local date (midnight).</summary>
    public static DateTime Today => Now.Date;

    /// <summary>Now in ticks of 100 ns since midnight, 1 January of year 1, local time.</summary>
    public static long Ticks => Now.Ticks;

    /// <summary>Reads the time from <paramref name="source"/> from now on; null puts the system clock back.</summary>
    public static void Use(Func<DateTime>? source) => s_Source = source ?? s_System;
}
