using System.Globalization;
using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>Clocks for pacing frames and for start-up timings, measured from the kernel's own start time of the process.</summary>
static partial class NativeClock
{
    const int CLOCK_MONOTONIC = 1;
    const int CLOCK_BOOTTIME = 7;
    const int TIMER_ABSTIME = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct Timespec
    {
        public long tv_sec;
        public long tv_nsec;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clock, out Timespec ts);

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_nanosleep(int clock, int flags, in Timespec request, IntPtr remain);

    static readonly bool s_native = OperatingSystem.IsLinux();
    static readonly double s_processStartBoot = ReadProcessStart();

    /// <summary>Seconds on a clock that never jumps.</summary>
    public static double Now()
    {
        if (s_native && clock_gettime(CLOCK_MONOTONIC, out var ts) == 0)
            return ts.tv_sec + ts.tv_nsec * 1e-9;
        return Environment.TickCount64 / 1000.0;
    }

    /// <summary>Sleeps until <paramref name="deadline"/> on the <see cref="Now"/> clock, without spinning.</summary>
    public static void SleepUntil(double deadline)
    {
        if (s_native)
        {
            var ts = new Timespec { tv_sec = (long)Math.Floor(deadline) };
            ts.tv_nsec = (long)((deadline - ts.tv_sec) * 1e9);
            if (ts.tv_nsec >= 1_000_000_000) { ts.tv_sec++; ts.tv_nsec -= 1_000_000_000; }
            // Interrupted sleeps (EINTR from a signal) just end the wait early; the loop checks its flags.
            clock_nanosleep(CLOCK_MONOTONIC, TIMER_ABSTIME, ts, IntPtr.Zero);
            return;
        }
        double left = deadline - Now();
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    /// <summary>Milliseconds since the kernel started this process (so runtime start-up counts too).</summary>
    public static double MillisecondsSinceProcessStart()
    {
        if (s_native && !double.IsNaN(s_processStartBoot) && clock_gettime(CLOCK_BOOTTIME, out var ts) == 0)
            return (ts.tv_sec + ts.tv_nsec * 1e-9 - s_processStartBoot) * 1000.0;
        return (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    /// <summary>Wall-clock seconds since 1970 with microseconds, so outside scripts can line up their own clocks.</summary>
    public static string EpochSeconds() =>
        (DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0).ToString("F3", CultureInfo.InvariantCulture);

    static double ReadProcessStart()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return double.NaN;
            // Field 22 of /proc/self/stat is the start time in clock ticks after boot; the command
            // name (field 2) may contain spaces, so count from its closing parenthesis.
            string stat = File.ReadAllText("/proc/self/stat");
            string[] rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            long ticks = long.Parse(rest[19], CultureInfo.InvariantCulture);
            return ticks / 100.0; // USER_HZ is 100 on every Linux ABI .NET runs on
        }
        catch (Exception)
        {
            return double.NaN;
        }
    }
}
