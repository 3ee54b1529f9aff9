namespace Quarrant.Engine.Storage;

/// <summary>What came of trying to take a data directory for this run.</summary>
public enum DataDirectoryClaim
{
    /// <summary>This run owns the directory until the lock is disposed (or the process ends).</summary>
    Owned,
    /// <summary>Another running copy of the game owns it.</summary>
    InUse,
    /// <summary>No lock file could be made there (read-only, missing, not a directory); the save reports its own trouble.</summary>
    Unavailable,
}

/// <summary>
/// One running game per data directory. Each copy serves the save from memory, so two copies on one
/// directory would overwrite each other's progress: the first holds an exclusive lock on
/// <c>&lt;dataDir&gt;/instance.lock</c> for as long as it runs. The system drops the lock when the
/// process ends, however it ends, so a crash never leaves the directory taken. The file itself stays.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "instance.lock";

    private FileStream? _file;

    private DataDirectoryLock(string directory, DataDirectoryClaim claim, FileStream? file, string problem)
    {
        Directory = directory;
        Claim = claim;
        _file = file;
        Problem = problem;
    }

    public string Directory { get; }
    public DataDirectoryClaim Claim { get; }
    /// <summary>Why the directory could not be locked, for <see cref="DataDirectoryClaim.Unavailable"/>.</summary>
    public string Problem { get; }

    /// <summary>Tries to take <paramref name="directory"/> (which should exist) for this run. Never throws over the file system.</summary>
    public static DataDirectoryLock Acquire(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var path = Path.Combine(directory, FileName);
        try
        {
            // FileShare.None is an exclusive lock on the open file (flock on Unix), which the system
            // releases with the process.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataDirectoryLock(directory, DataDirectoryClaim.Owned, file, "");
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return new DataDirectoryLock(directory, DataDirectoryClaim.InUse, null, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new DataDirectoryLock(directory, DataDirectoryClaim.Unavailable, null, e.Message);
        }
    }

    // The lock is taken without waiting: Unix reports EWOULDBLOCK (11 on Linux, 35 on the BSDs and
    // macOS) and Windows a sharing or lock violation.
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
