using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

/// <summary>A fresh folder under the temp directory, removed after the test.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "deckhold-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string PrefsFile => File(SqlitePreferenceStore.FileName);

    public void Dispose()
    {
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(Path, "*", SearchOption.AllDirectories).Prepend(Path))
                if (!OperatingSystem.IsWindows()) System.IO.File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_101);
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A child process may still hold a file for a moment; the temp folder is cleaned later.
        }
    }

    /// <summary>Runs PRAGMA integrity_check on a database file with a plain connection.</summary>
    public static string IntegrityCheck(string file)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString());
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = "PRAGMA integrity_check";
        return (string)c.ExecuteScalar()!;
    }
}
