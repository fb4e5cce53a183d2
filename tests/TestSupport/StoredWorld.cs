using Engine;
using Microsoft.Data.Sqlite;

namespace TestSupport;

/// <summary>A fresh current world on a real preferences file in a folder of its own, deleted with it.</summary>
public sealed class StoredWorld : IDisposable
{
    public StoredWorld()
    {
        Folder = Path.Combine(Path.GetTempPath(), "deckhold-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Game = new GameWorld();
        Store = SqlitePreferenceStore.Open(Folder, Game.World.Log);
        Game.World.Prefs = Store;
        Game.World.MakeCurrent();
    }

    public string Folder { get; }
    public GameWorld Game { get; }
    public SqlitePreferenceStore Store { get; }

    /// <summary>Writes a row as another program would: any kind column, any SQL value.</summary>
    public void Tamper(string key, int kind, string sqlValue)
    {
        using var db = new SqliteConnection($"Data Source={Store.FilePath};Pooling=False");
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = $"INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($key, {kind}, {sqlValue})";
        c.Parameters.AddWithValue("$key", key);
        c.ExecuteNonQuery();
    }

    public void Dispose()
    {
        Store.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
