using SQLitePCL;

namespace Platform.Storage;

/// <summary>Why the store can not keep what is written to it.</summary>
public enum StoreTroubleCause
{
    None,
    /// <summary>The disk (or the user's quota) is full.</summary>
    DiskFull,
    /// <summary>The file or its folder can not be written: read-only, or owned by someone else.</summary>
    ReadOnly,
    /// <summary>Anything else: the file can not be opened or refuses the write.</summary>
    Unusable,
}

/// <summary>
/// A failure of the store that the player should hear about: a write that did not reach the file, or a
/// store that runs on memory only. <paramref name="detail"/> is the system's own message, for the log.
/// </summary>
public readonly record struct StoreTrouble(StoreTroubleCause cause, bool memoryOnly, string detail)
{
    public static readonly StoreTrouble None = new(StoreTroubleCause.None, false, "");

    /// <summary>The cause of a failed open or write, from the exception that reported it.</summary>
    public static StoreTroubleCause CauseOf(Exception e)
    {
        const int EACCES = 13, EPERM = 1, ENOSPC = 28, EROFS = 30, EDQUOT = 122;
        switch (e)
        {
            case SqliteFileException s:
                // By the primary code: the extended ones (SQLITE_READONLY_DBMOVED, ...) only tell more of the same.
                return s.primaryCode switch
                {
                    raw.SQLITE_FULL => StoreTroubleCause.DiskFull,
                    raw.SQLITE_READONLY or raw.SQLITE_PERM or raw.SQLITE_AUTH => StoreTroubleCause.ReadOnly,
                    _ => StoreTroubleCause.Unusable,
                };
            case UnauthorizedAccessException:
                return StoreTroubleCause.ReadOnly;
            case IOException io:
                // On Unix the exception carries the errno.
                return io.HResult switch
                {
                    ENOSPC or EDQUOT => StoreTroubleCause.DiskFull,
                    EROFS or EACCES or EPERM => StoreTroubleCause.ReadOnly,
                    _ => StoreTroubleCause.Unusable,
                };
            default:
                return StoreTroubleCause.Unusable;
        }
    }
}
