using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// One running copy of the game per data folder: two copies writing one store would each read a
/// balance, add to it and write it back, and one of the two wins would be lost. The lock is held
/// for as long as this object lives; the system drops it when the process ends, however it ends,
/// so a killed copy never leaves the folder locked.
///
/// Where the system allows it the lock is held on the folder itself, which a running copy keeps
/// open: deleting a lock file, or anything else in the folder, cannot undo it, and the folder
/// cannot be removed while it holds the store. As the folder holds one store whichever app opens it,
/// any two copies using one folder hold each other off. The lock file, named by the app, is locked
/// as well; it is what keeps two copies apart where a folder cannot be locked (Windows, where an
/// open file cannot be deleted, and some network file systems).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    // What a refused lock reports: EWOULDBLOCK on Linux and macOS, sharing or lock violation on Windows.
    static readonly int[] InUse = { 11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021) };

    readonly FolderHold? _folder;
    readonly FileStream _file;

    DataFolderLock(FolderHold? folderHold, FileStream file, string folder)
    {
        _folder = folderHold;
        _file = file;
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>True when the folder itself is locked, not only the lock file in it.</summary>
    public bool HoldsFolder => _folder != null;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>: the folder itself where it can be locked, and its
    /// file <paramref name="fileName"/> (the app's own name). Throws <see cref="StorageException"/>
    /// when another copy holds either.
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
            FolderHold? hold = null;
            try
            {
                if (!FolderHold.TryTake(folder, out hold)) throw new IOException("the folder is locked", InUse[0]);
                var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                // Opening a pipe for reading and writing does not wait; what was opened is checked here.
                kind = FileKind.NotAPlainFile(file.SafeFileHandle);
                if (kind != null)
                {
                    file.Dispose();
                    throw new StorageException(path, $"Cannot lock the data folder: \"{path}\" is {kind}, not a plain file.");
                }
                return new DataFolderLock(hold, file, folder);
            }
            catch (IOException e) when (InUse.Contains(e.HResult))
            {
                hold?.Dispose();
                if (waited < LockPatience)
                {
                    Thread.Sleep(LockRetry);
                    continue;
                }
                throw new StorageException(folder, $"The data folder \"{folder}\" is in use by another running copy of the game; close it first or pass another --data-dir.", e);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                hold?.Dispose();
                throw new StorageException(path, $"Cannot use the data folder \"{folder}\": it does not take new files (a system folder such as /proc or /sys?)", e);
            }
            catch (UnauthorizedAccessException e)
            {
                hold?.Dispose();
                throw new StorageException(path, $"Cannot use the data folder \"{folder}\": it cannot be written (permission denied)", e);
            }
            catch (StorageException)
            {
                hold?.Dispose();
                throw;
            }
            catch (IOException e)
            {
                hold?.Dispose();
                throw new StorageException(path, $"Cannot lock the data folder \"{folder}\": {e.Message}", e);
            }
        }
    }

    static readonly TimeSpan LockRetry = TimeSpan.FromMilliseconds(50);
    static readonly TimeSpan LockPatience = TimeSpan.FromSeconds(1);

    public void Dispose()
    {
        _file.Dispose();
        _folder?.Dispose();
    }

    /// <summary>An exclusive lock on an open folder (flock on its descriptor).</summary>
    sealed class FolderHold : IDisposable
    {
        IntPtr _fd;

        FolderHold(IntPtr fd) => _fd = fd;

        /// <summary>
        /// False when another process holds the folder. True otherwise, with <paramref name="hold"/>
        /// null where the folder cannot be locked here (Windows, a file system without such locks):
        /// then the lock file alone keeps copies apart.
        /// </summary>
        public static bool TryTake(string folder, out FolderHold? hold)
        {
            hold = null;
            if (OperatingSystem.IsWindows()) return true;
            IntPtr fd;
            try
            {
                fd = Open(folder, ReadOnly | CloseOnExec, 0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return true;
            }
            if (fd < 0) return true;
            if (FLock(fd, Exclusive | NoWait) == 0)
            {
                hold = new FolderHold(fd);
                return true;
            }
            bool inUse = InUse.Contains(Marshal.GetLastPInvokeError());
            Close(fd);
            return !inUse;
        }

        public void Dispose()
        {
            var fd = Interlocked.Exchange(ref _fd, -1);
            if (fd >= 0) Close(fd);
        }

        // The runtime's own portable flags (Interop.Sys.OpenFlags and LockOperations).
        const int ReadOnly = 0x0000, CloseOnExec = 0x0010;
        const int Exclusive = 2, NoWait = 4;

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Open", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        static extern IntPtr Open(string path, int flags, int mode);

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_FLock", SetLastError = true)]
        static extern int FLock(IntPtr fd, int operation);

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Close", SetLastError = true)]
        static extern int Close(IntPtr fd);
    }
}
