/*
 * Checks how the data folder is chosen and created, and how it is locked against a second user.
 * DataDirectory.Resolve turns a given path, or a fallback under local app data, into a full path
 * to an existing folder. DataFolderLock.Acquire then holds such a folder until it is disposed.
 * Failures are expected as StorageException, with a message that names the cause. The tests work
 * in a temporary folder, apart from a few that use Unix system paths.
 */
namespace Engine.Tests.Storage;

public sealed class DataDirectoryTests : IDisposable
{
    // The names the app passes in.
    const string AppFolder = "Deckhold";
    const string LockFile = "deckhold.lock";

    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_given_folder_is_created_with_its_parents_and_returned_in_full()
    {
        var wanted = Path.Combine(_folder.Path, "saves", "slot 1");
        // Handing in a path relative to the working directory proves that the result is made
        // absolute and not just echoed.
        var relative = Path.GetRelativePath(Directory.GetCurrentDirectory(), wanted);

        // The fallback points at a folder that does not exist yet, so creating it by mistake would
        // show in the last assertion.
        var resolved = DataDirectory.Resolve(relative, AppFolder, localAppData: _folder.File("unused"));

        Assert.Equal(Path.GetFullPath(wanted), resolved);
        Assert.True(Path.IsPathFullyQualified(resolved));
        Assert.True(Directory.Exists(wanted));
        Assert.False(Directory.Exists(_folder.File("unused")));
    }

    [Fact]
    public void An_existing_folder_is_kept_with_its_files()
    {
        File.WriteAllText(_folder.File("keep.txt"), "x");

        Assert.Equal(_folder.Path, DataDirectory.Resolve(_folder.Path, AppFolder, localAppData: _folder.File("unused")));
        Assert.True(File.Exists(_folder.File("keep.txt")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void Without_a_folder_the_app_folder_under_local_app_data_is_used(string? given)
    {
        // The three inputs must lead to the same place, and the missing "local" parent has to be
        // created along the way.
        var resolved = DataDirectory.Resolve(given, AppFolder, localAppData: _folder.File("local"));

        Assert.Equal(Path.Combine(_folder.Path, "local", "Deckhold"), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("a file/below it")]
    public void A_folder_that_cannot_be_made_is_a_clear_error(string given)
    {
        // A plain file blocks the path in both cases: in the first it has the wanted name itself,
        // in the second it stands where a parent folder is needed. Its text is checked afterwards,
        // to show that it was not replaced.
        File.WriteAllText(_folder.File("a file"), "in the way");
        var path = Path.Combine(_folder.Path, given);

        var e = Assert.Throws<StorageException>(() => DataDirectory.Resolve(path, AppFolder));

        Assert.Contains(Path.GetFullPath(path), e.Message);
        Assert.Equal("in the way", File.ReadAllText(_folder.File("a file")));
    }

    [Theory]
    [InlineData("/proc/deckhold", "the folder \"/proc\" does not take new folders")]
    [InlineData("/dev/null/deckhold", "\"/dev/null\" is a file, not a folder")]
    public void A_system_path_says_what_is_wrong_with_it(string given, string reason)
    {
        var e = Assert.Throws<StorageException>(() => DataDirectory.Resolve(given, AppFolder));
        Assert.Contains(reason, e.Message);
        // The raw runtime wording must not leak through, as it would hide the actual reason.
        Assert.DoesNotContain("Could not find", e.Message);
    }

    [Fact]
    public void A_folder_that_takes_no_files_cannot_be_locked_and_says_so()
    {
        var e = Assert.Throws<StorageException>(() => DataFolderLock.Acquire("/proc", LockFile));
        Assert.Contains("does not take new files", e.Message);
    }

    [Theory]
    [InlineData("a named pipe")]
    [InlineData("a folder")]
    public async Task A_lock_file_that_is_not_a_plain_file_is_refused_without_waiting(string kind)
    {
        var path = _folder.File(LockFile);
        if (kind == "a folder") Directory.CreateDirectory(path);
        else
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
            // The pipe has to exist before Acquire looks at the path, so the helper process is
            // waited for.
            mkfifo.WaitForExit();
        }

        // Opening a pipe can block until another process opens its far end. Running the call as a
        // task with a time limit turns such a hang into a failed assertion, because a timeout is
        // not a StorageException.
        var e = await Assert.ThrowsAsync<StorageException>(() => Task.Run(() => DataFolderLock.Acquire(_folder.Path, LockFile)).WaitAsync(TimeSpan.FromSeconds(20)));

        Assert.Contains($"is {kind}, not a plain file", e.Message);
        // Nothing was held: the folder is free for the next try once the file is fixed.
        if (kind == "a folder") Directory.Delete(path);
        else File.Delete(path);
        DataFolderLock.Acquire(_folder.Path, LockFile).Dispose();
    }

    [Fact]
    public void The_lock_of_a_folder_is_held_once_and_free_again_after_release()
    {
        using (var held = DataFolderLock.Acquire(_folder.Path, LockFile))
        {
            // The second attempt comes from the same process, so the lock has to exclude another
            // holder here as well as in another process.
            var e = Assert.Throws<StorageException>(() => DataFolderLock.Acquire(_folder.Path, LockFile));
            Assert.Contains("in use by another running copy of the game", e.Message);
            // The folder itself is held: deleting the lock file frees nothing.
            Assert.True(held.HoldsFolder);
            File.Delete(_folder.File(LockFile));
            // A lock resting on the file alone would succeed now, since a new file could be made
            // under the old name.
            Assert.Throws<StorageException>(() => DataFolderLock.Acquire(_folder.Path, LockFile));
        }
        using var again = DataFolderLock.Acquire(_folder.Path, LockFile);
        Assert.Equal(_folder.Path, again.Folder);
    }

    [Fact]
    public void No_known_app_data_folder_asks_for_one()
    {
        var e = Assert.Throws<StorageException>(() => DataDirectory.Resolve(null, AppFolder, localAppData: ""));

        Assert.Contains("--data-dir", e.Message);
    }
}
