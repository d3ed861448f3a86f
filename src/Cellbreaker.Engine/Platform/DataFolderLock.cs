namespace Cellbreaker.Engine.Platform;

/// <summary>
/// Ownership of a data folder: the first copy of the game holds an exclusive OS lock on
/// "cellbreaker.lock" in it, and a second copy on the same folder finds it taken. The lock is the
/// operating system's (a file lock on the open handle), so it ends with the process however the
/// process ends and a crash never leaves the folder stuck. The file itself stays behind; only
/// the lock on it means anything.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "cellbreaker.lock";

    private FileStream? _stream;

    private DataFolderLock(string path, FileStream? stream, bool inUse, string? problem)
    {
        FilePath = path;
        _stream = stream;
        InUseByAnotherCopy = inUse;
        Problem = problem;
    }

    public string FilePath { get; }

    /// <summary>True while this process owns the folder.</summary>
    public bool IsHeld => _stream is not null;

    /// <summary>Another running copy of the game owns the folder: this one must not write to it.</summary>
    public bool InUseByAnotherCopy { get; }

    /// <summary>Why the lock could not be taken although no other copy holds it (a read-only folder, say).</summary>
    public string? Problem { get; }

    /// <summary>Takes the lock of <paramref name="directory"/> if no other copy holds it. Never throws.</summary>
    public static DataFolderLock Acquire(string directory)
    {
        var path = Path.Combine(directory, FileName);
        try
        {
            // FileShare.None is an exclusive lock on the handle (flock on Unix, a sharing lock on Windows).
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            return new DataFolderLock(path, stream, inUse: false, problem: null);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            return new DataFolderLock(path, null, inUse: true, problem: null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new DataFolderLock(path, null, inUse: false, problem: ex.Message);
        }
    }

    /// <summary>Lets the folder go: another copy started later may own it.</summary>
    public void Dispose()
    {
        var s = _stream;
        _stream = null;
        s?.Dispose();
    }

    private static bool IsHeldElsewhere(IOException ex)
    {
        // EWOULDBLOCK / EAGAIN from flock on Unix; a sharing or lock violation on Windows.
        const int unixWouldBlock = 11, macWouldBlock = 35;
        const int sharingViolation = unchecked((int)0x80070020), lockViolation = unchecked((int)0x80070021);
        return ex.HResult is unixWouldBlock or macWouldBlock or sharingViolation or lockViolation;
    }
}
