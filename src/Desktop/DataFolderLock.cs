using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// One game per data folder: an advisory lock (flock) on a file in the folder, held while the process lives.
/// The kernel lets go of it when the process ends in any way, so a crash never leaves the folder locked.
/// </summary>
sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    /// <summary>The exit status of a second copy started on a folder in use.</summary>
    public const int InUseExitCode = 3;

    public const string InUseMessage = "already running with this data folder";

    const int O_RDWR = 0x2, O_CREAT = 0x40, O_CLOEXEC = 0x80000;
    const int LOCK_EX = 2, LOCK_NB = 4;
    const int EWOULDBLOCK = 11;

    int m_fd;

    DataFolderLock(int fd) => m_fd = fd;

    /// <summary>
    /// Takes the folder's lock. Null when another process holds it. A file system that offers no locks
    /// gets a warning and a lock that holds nothing, so the game still starts.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        int fd = open(path, O_RDWR | O_CREAT | O_CLOEXEC, Convert.ToInt32("644", 8));
        if (fd < 0)
        {
            HostLog.Warning($"the data folder can not be locked against a second copy ({path}: error {Marshal.GetLastPInvokeError()})");
            return new DataFolderLock(-1);
        }
        if (flock(fd, LOCK_EX | LOCK_NB) == 0) return new DataFolderLock(fd);
        int error = Marshal.GetLastPInvokeError();
        close(fd);
        if (error == EWOULDBLOCK) return null;
        HostLog.Warning($"the data folder can not be locked against a second copy ({path}: error {error})");
        return new DataFolderLock(-1);
    }

    public void Dispose()
    {
        if (m_fd >= 0) close(m_fd);
        m_fd = -1;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}
