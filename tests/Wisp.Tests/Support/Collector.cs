/*
 * Starts the collector in process, with its database in a temporary directory, and gives tests its
 * address and stored records. StartAsync is the way in, as the constructor is private, and
 * DisposeAsync ends the service.
 */
using WispCollector;

namespace WispSDK.Tests.Support;

/// <summary>Our own analytics service on a free loopback port with a database of its own.</summary>
public sealed class Collector : IAsyncDisposable
{
    public const string AppId = "test-app";
    public const string Secret = "test-secret";

    readonly string _dir;
    public CollectorApp.Running Running { get; }
    public List<string> Log { get; } = new();

    Collector(string dir, CollectorApp.Running running)
    {
        _dir = dir;
        Running = running;
    }

    public string Url => Running.BaseAddress;
    public CollectorOptions Options => Running.Options;
    public RecordStore Store => Running.Store;

    public static async Task<Collector> StartAsync(Action<CollectorOptions>? configure = null)
    {
        var dir = Directory.CreateTempSubdirectory("wisp-collector-").FullName;
        // Port 0 asks for a free port, so the address is known only after the start. The caller's
        // configure runs after these defaults and can set a fixed port.
        var options = new CollectorOptions { AppId = AppId, AppSecret = Secret, Port = 0, DatabasePath = Path.Combine(dir, "c.db"), UserId = "user-42" };
        configure?.Invoke(options);
        var log = new List<string>();
        var running = await CollectorApp.StartAsync(options, line => { lock (log) log.Add(line); });
        var c = new Collector(dir, running);
        c.Log.AddRange(log);
        return c;
    }

    public List<StoredRecord> Records(string? kind = null) => Store.Records(kind);

    public async ValueTask DisposeAsync()
    {
        // The service stops before its directory is deleted, as it works on the database there. A
        // directory that still can't be removed is left behind without failing the test.
        await Running.DisposeAsync();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }
}
