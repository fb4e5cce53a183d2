namespace Engine;

/// <summary>
/// One running copy of the game per data folder: two copies writing one store would each read a
/// balance, add to it and write it back, and one of the two wins would be lost. The lock is held
/// on a file in the folder for as long as this object lives; the system drops it when the process
/// ends, however it ends, so a killed copy never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    // What a refused lock reports: EWOULDBLOCK on Linux and macOS, sharing or lock violation on Windows.
    static readonly int[] InUse = { 11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021) };

    readonly FileStream _file;

    DataFolderLock(FileStream file, string folder)
    {
        _file = file;
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> on its file <paramref name="fileName"/> (the app's own
    /// name, so two apps sharing a folder do not hold each other off); throws
    /// <see cref="StorageException"/> when another copy holds it.
    /// </summary>
    public static DataFolderLock Acquire(string folder, string fileName)
    {
        var path = Path.Combine(folder, fileName);
        var kind = FileKind.NotAPlainFile(path);
        if (kind != null) throw new StorageException(path, $"Cannot lock the data folder: \"{path}\" is {kind}, not a plain file.");
        // A copy that has just stopped, or a child process forked by one and not yet started, may
        // hold the lock a moment longer; a copy that is really running still holds it after that.
        for (var waited = TimeSpan.Zero; ; waited += LockRetry)
        {
            try
            {
                return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), folder);
            }
            catch (IOException e) when (InUse.Contains(e.HResult))
            {
                if (waited < LockPatience)
                {
                    Thread.Sleep(LockRetry);
                    continue;
                }
                throw new StorageException(folder, $"The data folder \"{folder}\" is in use by another running copy of the game; close it first or pass another --data-dir.", e);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                throw new StorageException(path, $"Cannot use the data folder \"{folder}\": it does not take new files (a system folder such as /proc or /sys?)", e);
            }
            catch (UnauthorizedAccessException e)
            {
                throw new StorageException(path, $"Cannot use the data folder \"{folder}\": it cannot be written (permission denied)", e);
            }
            catch (IOException e)
            {
                throw new StorageException(path, $"Cannot lock the data folder \"{folder}\": {e.Message}", e);
            }
        }
    }

    static readonly TimeSpan LockRetry = TimeSpan.FromMilliseconds(50);
    static readonly TimeSpan LockPatience = TimeSpan.FromSeconds(1);

    public void Dispose() => _file.Dispose();
}
