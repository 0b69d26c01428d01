using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Where the loop sleeps between frames: on the window's X socket, on a wake-up that other threads
/// (signals, work queued for the main thread) can ring, and on a deadline, whichever comes first.
/// Without Linux's poll it sleeps to the deadline, a frame at most, so input is still seen.
/// </summary>
sealed unsafe partial class LoopWaiter : IDisposable
{
    const short POLLIN = 1;
    const int EFD_CLOEXEC = 0x80000, EFD_NONBLOCK = 0x800;
    const double FallbackSlice = 1.0 / 60;

    readonly int m_socket;
    int m_wake = -1;

    /// <param name="socket">the X connection's socket, or -1</param>
    public LoopWaiter(int socket)
    {
        m_socket = socket;
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            m_wake = eventfd(0, EFD_CLOEXEC | EFD_NONBLOCK);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            m_wake = -1;
        }
    }

    /// <summary>Ends the current or next wait at once. Safe from any thread, signal handlers' threads too.</summary>
    public void Wake()
    {
        if (m_wake < 0) return;
        ulong one = 1;
        write(m_wake, &one, 8);
    }

    public enum Woke { Deadline, Socket, Rung }

    /// <summary>
    /// Sleeps until the socket has data, a wake-up rang, or <paramref name="deadline"/> (on
    /// <see cref="NativeClock.Now"/>; infinity for none) has come, and says which.
    /// </summary>
    public Woke Wait(double deadline)
    {
        double left = deadline - NativeClock.Now();
        if (left <= 0) return Woke.Deadline;
        if (m_wake < 0)
        {
            NativeClock.SleepUntil(NativeClock.Now() + Math.Min(left, FallbackSlice));
            return NativeClock.Now() < deadline ? Woke.Rung : Woke.Deadline;
        }
        var fds = stackalloc PollFd[2];
        int n = 0;
        fds[n++] = new PollFd { fd = m_wake, events = POLLIN };
        if (m_socket >= 0) fds[n++] = new PollFd { fd = m_socket, events = POLLIN };
        Timespec timeout = default;
        Timespec* pTimeout = null;
        if (!double.IsPositiveInfinity(left))
        {
            // Rounded up, so a timed wake never comes before the deadline it was set for.
            long ns = (long)Math.Ceiling(left * 1e9);
            timeout = new Timespec { tv_sec = ns / 1_000_000_000, tv_nsec = ns % 1_000_000_000 };
            pTimeout = &timeout;
        }
        int ready = ppoll(fds, (nuint)n, pTimeout, IntPtr.Zero);
        if (ready == 0) return Woke.Deadline;
        // Interrupted by a signal (-1, EINTR) counts as rung: the loop looks at its flags.
        if (ready < 0 || (fds[0].revents & POLLIN) != 0)
        {
            ulong count;
            read(m_wake, &count, 8);
            return Woke.Rung;
        }
        return Woke.Socket;
    }

    public void Dispose()
    {
        if (m_wake >= 0) close(m_wake);
        m_wake = -1;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct PollFd
    {
        public int fd;
        public short events;
        public short revents;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct Timespec
    {
        public long tv_sec;
        public long tv_nsec;
    }

    [LibraryImport("libc")]
    private static partial int eventfd(uint initval, int flags);

    [LibraryImport("libc")]
    private static partial int ppoll(PollFd* fds, nuint nfds, Timespec* timeout, IntPtr sigmask);

    [LibraryImport("libc")]
    private static partial nint read(int fd, void* buffer, nuint count);

    [LibraryImport("libc")]
    private static partial nint write(int fd, void* buffer, nuint count);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
