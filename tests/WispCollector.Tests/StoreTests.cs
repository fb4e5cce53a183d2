/*
 * Runs one set of tests over two stores, SQLite and PostgreSQL. The abstract class holds the tests
 * and reaches a store only through Options, which a derived class answers with a database of its
 * own. Both derived classes keep that answer in an instance field, and xUnit builds a new instance
 * for each test case, so cases share no rows while a second Open in one case finds the first one's
 * data. Most tests drive RecordStore directly; the last one goes over HTTP through CollectorApp.
 */
using TestSupport;
using System.Net;
using System.Text;
using System.Text.Json;
using WispCollector.Tests.Support;

namespace WispCollector.Tests;

/// <summary>
/// The rules every store keeps, run against each: one row per signed body with repeats counted,
/// refusals kept, one user id per device, all of it surviving a reopen and requests side by side,
/// and the service over the store answering as it does over any other.
/// </summary>
public abstract class StoreContract
{
    /// <summary>Options that open this test's own store (the same one each time in one test).</summary>
    protected abstract CollectorOptions Options();

    /// <summary>
    /// The caller owns the store and must dispose it; the reopen tests rely on that disposal
    /// happening before they call this again.
    /// </summary>
    RecordStore Open() => RecordStore.Open(Options());

    [SkippableTheory]
    [InlineData("{\"order\":1,\"type\":\"start\",\"level\":\"3\"}")]
    [InlineData("{\"custom_data\":\"Zoë 🎲 \\u0000 \\ud800\",\"order\":2}")]
    [InlineData("{\"type\":\"'); DROP TABLE records; --\",\"order\":3}")]
    [InlineData(null)] // a big one
    public void A_signed_body_is_stored_whole_once_and_a_repeat_is_counted(string? body)
    {
        // An attribute argument must be a constant, so null stands in for the big body, which
        // comes to 300,015 characters.
        body ??= "{\"log_data\":\"" + new string('x', 300_000) + "\"}";
        using var store = Open();
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Assert.True(store.Add("progression", body, "sig-1"));
        Assert.False(store.Add("progression", body, "sig-1"));
        Assert.False(store.Add("progression", body, "sig-1"));
        var stored = Assert.Single(store.Records());
        Assert.Equal(("progression", body, "sig-1"), (stored.Kind, stored.Body, stored.Signature));
        // A second of slack on both sides keeps clock rounding from failing the test.
        Assert.InRange(stored.ArrivedMs, before - 1000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 1000);
        Assert.Equal(2, store.Duplicates());
    }

    [SkippableFact]
    public void What_is_stored_comes_back_in_arrival_order_after_a_reopen()
    {
        // The block closes the store before the reopen below, so what is read afterwards comes
        // from the database and not from memory.
        using (var store = Open())
        {
            Assert.True(store.Add("progression", "{\"n\":1}", "a"));
            Assert.True(store.Add("event", "{\"n\":2}", "b"));
            Assert.True(store.Add("progression", "{\"n\":3}", "c"));
            Assert.False(store.Add("event", "{\"n\":2}", "b"));
            store.Refuse("/v2/data/event", "bad signature");
            store.Refuse("/v2/user", "unknown app id");
            store.UserOf("dev-1", () => "u-1");
        }
        using var again = Open();
        Assert.Equal(["a", "b", "c"], again.Records().Select(r => r.Signature).ToArray());
        Assert.Equal(["a", "c"], again.Records("progression").Select(r => r.Signature).ToArray());
        Assert.Empty(again.Records("session"));
        Assert.Equal(1, again.Duplicates());
        Assert.Equal([("/v2/data/event", "bad signature"), ("/v2/user", "unknown app id")], again.Refused().ToArray());
        // Getting u-1 and false shows that the device row survived: a lost row would take the new
        // id and report true.
        Assert.Equal(("u-1", false), again.UserOf("dev-1", () => "u-other"));
    }

    [SkippableTheory]
    [InlineData("dev-1")]
    [InlineData("")]
    [InlineData("it's \"quoted\"; DROP TABLE devices; --")]
    [InlineData("nul \0 inside")]
    [InlineData("lone \ud800 surrogate")]
    public void A_device_keeps_the_user_id_it_was_first_given(string idfv)
    {
        using var store = Open();
        Assert.Equal(("u-first", true), store.UserOf(idfv, () => "u-first"));
        Assert.Equal(("u-first", false), store.UserOf(idfv, () => "u-second"));
        // Devices that differ only where the key had to be made safe stay apart.
        Assert.Equal(("u-other", true), store.UserOf(idfv + "\0", () => "u-other"));
        Assert.Equal(("u-third", true), store.UserOf(idfv + "\udc00", () => "u-third"));
    }

    [SkippableFact]
    public async Task Requests_side_by_side_store_every_record_and_give_a_device_one_user()
    {
        using var store = Open();
        var made = 0;
        // If the factory runs more than once, the counter gives different ids (u-1, u-2), so the
        // Distinct check catches callers that were handed different users.
        var users = await Task.WhenAll(Enumerable.Range(0, 32).Select(i => Task.Run(() =>
            store.UserOf("same-device", () => "u-" + Interlocked.Increment(ref made)))));
        Assert.Single(users, u => u.IsNew);
        Assert.Single(users.Select(u => u.UserId).Distinct());

        // The service's way in, every record told apart from its repeat even when both arrive together.
        var added = await Task.WhenAll(Enumerable.Range(0, 400).Select(i => Task.Run(() =>
            store.AddAsync("event", $"{{\"order\":{i % 200}}}", "s" + (i % 200)))));
        // Numbers i and i + 200 build the same body and signature, so 400 adds make 200 pairs: one
        // of each pair is stored and the other counted, whichever comes first.
        Assert.Equal(200, added.Count(a => a));
        Assert.Equal(200, store.Records().Count);
        Assert.Equal(200, store.Duplicates());
    }

    [SkippableFact]
    public void Records_still_on_their_way_in_when_the_store_closes_are_stored()
    {
        Task<bool>[] adds;
        // The tasks are deliberately not awaited: leaving the using disposes the store while adds
        // may still be pending.
        using (var store = Open())
            adds = Enumerable.Range(0, 300).Select(i => store.AddAsync("event", $"{{\"order\":{i}}}", "s" + i)).ToArray();
        // Completion is tested before Result is read, since Result would block on an unfinished
        // task and hide that Dispose had returned too early.
        Assert.All(adds, a => Assert.True(a.IsCompletedSuccessfully && a.Result));
        using var again = Open();
        Assert.Equal(300, again.Records().Count);
    }

    [SkippableFact]
    public async Task The_service_over_this_store_keeps_the_duplicate_and_refusal_rules_and_shows_the_page()
    {
        var options = Options();
        options.AppId = Player.AppId;
        options.AppSecret = Player.Secret;
        options.Port = 0;
        var log = new List<string>();
        // Requests are handled in parallel and may log at the same moment, and List is not
        // thread-safe, hence the lock.
        await using var service = await CollectorApp.StartAsync(options, l => { lock (log) log.Add(l); });
        using var http = new HttpClient();
        // Left at null, the signature and app id are the valid ones, so a call spoils only the
        // part it names.
        async Task<HttpStatusCode> Post(string path, string body, string? appId = null, string? signature = null)
        {
            var content = new StringContent(body, Encoding.UTF8, "application/json");
            content.Headers.Add("x-authorization", signature ?? CollectorApp.Sign(body, Player.Secret));
            content.Headers.Add("x-app-id", appId ?? Player.AppId);
            using var reply = await http.PostAsync(service.BaseAddress + path, content);
            return reply.StatusCode;
        }

        const string start = "{\"order\":1,\"type\":\"start\",\"level\":\"4\",\"user_id\":\"u-1\",\"level_try_count\":1}";
        Assert.Equal(HttpStatusCode.OK, await Post("/v2/data/progression", start));
        Assert.Equal(HttpStatusCode.OK, await Post("/v2/data/progression", start));
        Assert.Equal(HttpStatusCode.Unauthorized, await Post("/v2/data/progression", "{\"order\":2}", signature: "00"));
        Assert.Equal(HttpStatusCode.Unauthorized, await Post("/v2/data/event", "{\"order\":3}", appId: "someone-else"));
        // Signed correctly and sent with the right app id, so the refusal is down to the body
        // being an array.
        Assert.Equal(HttpStatusCode.BadRequest, await Post("/v2/data/event", "[1,2]"));
        var codes = await Task.WhenAll(Enumerable.Range(10, 100).Select(i => Post("/v2/data/event", $"{{\"order\":{i},\"type\":\"e\"}}")));
        Assert.All(codes, c => Assert.Equal(HttpStatusCode.OK, c));

        using (var stats = JsonDocument.Parse(await http.GetStringAsync(service.BaseAddress + "/api/stats")))
        {
            var s = stats.RootElement;
            // 101 records are the one start plus 100 events; the repeated start is the duplicate,
            // and the two 401s and the 400 are the refusals.
            Assert.Equal((101, 1, 3), (s.GetProperty("records").GetInt32(), s.GetProperty("duplicates").GetInt32(), s.GetProperty("refused").GetInt32()));
            Assert.Equal(1, s.GetProperty("levels")[0].GetProperty("starts").GetInt32());
        }
        var page = await http.GetStringAsync(service.BaseAddress + "/");
        Assert.Contains("<tr data-level=\"4\">", page);
        // The page is decoded first because the description may hold characters that HTML escapes.
        Assert.Contains(service.Store.Description, WebUtility.HtmlDecode(page));
        Assert.Contains(log, l => l.StartsWith("duplicate progression", StringComparison.Ordinal));
    }
}

public sealed class SqliteStoreTests : StoreContract, IDisposable
{
    readonly TempFolder _dir = new();

    protected override CollectorOptions Options() => new() { DatabasePath = _dir.File("records.db") };

    public void Dispose() => _dir.Dispose();
}

/// <summary>The same rules on a real PostgreSQL server, one for the whole class, a schema of its own per test.</summary>
public sealed class PostgresStoreTests(ScratchPostgres server) : StoreContract, IClassFixture<ScratchPostgres>
{
    string? _schema;

    protected override CollectorOptions Options()
    {
        // Skip.If throws to mark the test as skipped, which works only because the tests carry the
        // Skippable attributes.
        Skip.If(server.Problem != null, "PostgreSQL: " + server.Problem);
        // The schema is made on the first call and reused by later ones; a new one per call would
        // leave a reopened store empty.
        return new() { PostgresConnection = _schema ??= server.NewSchema() };
    }
}
