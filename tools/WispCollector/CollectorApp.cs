/*
 * Runs a web app around one RecordStore. StartAsync calls Build, which opens the store and maps
 * the routes, then starts the app and returns a Running that closes both. POSTs under /v2 go to
 * Receive, which applies the delay and the failing modes, checks path, app id, signature and JSON
 * in that order, stores the body and only then answers. Requests share one options object and read
 * it as they run, so a mode set through /admin/mode works without a restart. The page, the record
 * list and the counts read the same store.
 */
using System.Data.Common;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace WispCollector;

/// <summary>
/// The local analytics service: every endpoint of the client under "/v2", the app id and each
/// body's signature checked (a bad one is refused with 401, logged and never stored), configurable
/// user and init replies, storage of every record whole, and a page that shows what arrived.
/// Listens on loopback only.
/// </summary>
public static class CollectorApp
{
    /// <summary>
    /// 1 MiB, 1,048,576 bytes. Kestrel enforces it while the body is read, and Receive turns that
    /// failure into a 413.
    /// </summary>
    public const int MaxBodyBytes = 1 << 20;

    /// <summary>
    /// Looked up by the exact path, case included. The value is stored as the record's kind and
    /// also picks the reply in Receive, so a name changed here must change in that switch too.
    /// </summary>
    static readonly Dictionary<string, string> Kinds = new(StringComparer.Ordinal)
    {
        ["/v2/user"] = "user",
        ["/v2/open/init"] = "init",
        ["/v2/open"] = "open",
        ["/v2/data/session"] = "session",
        ["/v2/data/progression"] = "progression",
        ["/v2/data/event"] = "event",
        ["/v2/data/monitoring"] = "monitoring",
        ["/v2/data/revenue"] = "revenue",
        ["/v2/data/transaction"] = "transaction",
        ["/v2/mmp"] = "mmp",
        ["/v2/iap/as"] = "iap_as",
        ["/v2/iap/gp"] = "iap_gp",
    };

    /// <summary>A running service: its address, options (mode and replies may be changed) and storage.</summary>
    public sealed class Running(WebApplication app, CollectorOptions options, RecordStore store) : IAsyncDisposable
    {
        public WebApplication App { get; } = app;
        public CollectorOptions Options { get; } = options;
        public RecordStore Store { get; } = store;
        /// <summary>
        /// The server's addresses are known once it has started, and StartAsync makes a Running
        /// only after that. The slash is trimmed so that a path can be appended.
        /// </summary>
        public string BaseAddress => App.Urls.First(u => u.StartsWith("http://", StringComparison.Ordinal)).TrimEnd('/');

        /// <summary>
        /// The store is closed last because requests use it until the app has stopped. The two
        /// seconds bound the wait for open requests, such as those held by the Hang mode.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            await App.StopAsync(TimeSpan.FromSeconds(2));
            await App.DisposeAsync();
            Store.Dispose();
        }
    }

    /// <summary>
    /// Gives either a running service or an exception: when the start fails, for example on a port
    /// in use, the app and the store are released first.
    /// </summary>
    public static async Task<Running> StartAsync(CollectorOptions options, Action<string>? log = null)
    {
        var app = Build(options, log, out var store);
        try
        {
            await app.StartAsync();
        }
        catch
        {
            await app.DisposeAsync();
            store.Dispose();
            throw;
        }
        return new Running(app, options, store);
    }

    /// <summary>
    /// Returns the app without starting it. The caller then owns both the app and the store and
    /// must dispose of them.
    /// </summary>
    public static WebApplication Build(CollectorOptions options, Action<string>? log, out RecordStore store)
    {
        // Checked before the store is opened, so there is nothing to release when it throws.
        if (string.IsNullOrEmpty(options.AppId) || string.IsNullOrEmpty(options.AppSecret))
            throw new ArgumentException("The collector needs an app id and a secret (--app-id, --app-secret, or assets/WispSettings.json).");
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, options.Port);
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
        });
        var app = builder.Build();
        // A lambda cannot capture an out parameter, so the routes below use db, which is the same
        // store.
        var db = store = RecordStore.Open(options);
        log ??= Console.WriteLine;
        var write = log;

        // A catch-all route, so unknown paths also meet the delay and the failing modes before
        // Receive answers them with 404.
        app.MapPost("/v2/{**rest}", async (HttpContext ctx) => await Receive(ctx, options, db, write));
        app.MapGet("/", (string? user, string? session) =>
        {
            try
            {
                return Results.Content(Page.Render(db, options, user, session), "text/html; charset=utf-8");
            }
            catch (DbException e)
            {
                return Results.Text("The records cannot be read now: " + e.Message, statusCode: 503);
            }
        });
        app.MapGet("/api/records", (string? kind) => Results.Json(db.Records(kind).Select(r => new { r.Id, r.Kind, r.ArrivedMs, r.Body })));
        app.MapGet("/api/stats", () => Results.Text(Stats(db).ToJsonString(), "application/json"));
        app.MapPost("/admin/mode/{mode}", (string mode) =>
        {
            if (!Enum.TryParse<CollectorMode>(mode, ignoreCase: true, out var m)) return Results.BadRequest("modes: " + string.Join(", ", Enum.GetNames<CollectorMode>()));
            options.Mode = m;
            write($"mode: {m}");
            return Results.Ok(m.ToString());
        });
        return app;
    }

    static async Task Receive(HttpContext ctx, CollectorOptions options, RecordStore db, Action<string> log)
    {
        var path = ctx.Request.Path.Value ?? "";
        // Comes before all else, so a client that gives up during the delay leaves no record and
        // gets no reply.
        if (options.ReplyDelay > TimeSpan.Zero)
        {
            try
            {
                await Task.Delay(options.ReplyDelay, ctx.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
        // These three modes return before the body is read, so their requests are neither stored
        // nor counted as refused.
        switch (options.Mode)
        {
            case CollectorMode.Fail:
                ctx.Response.StatusCode = 500;
                return;
            case CollectorMode.Hang:
                try
                {
                    // Ends only when the request is aborted, by the client or by the server
                    // shutting down.
                    await Task.Delay(Timeout.Infinite, ctx.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                }
                return;
            case CollectorMode.Close:
                ctx.Abort();
                return;
        }

        if (!Kinds.TryGetValue(path, out var kind))
        {
            ctx.Response.StatusCode = 404;
            return;
        }
        // A missing header reads as an empty string, so it fails the comparison below and ends in
        // a 401, not in an exception.
        var appId = ctx.Request.Headers["x-app-id"].ToString();
        var signature = ctx.Request.Headers["x-authorization"].ToString();
        string body;
        try
        {
            using var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8);
            // Kept as the text that arrived, since the signature is computed over it and the same
            // string is stored. Writing it anew from parsed JSON could change spacing or order and
            // break the match.
            body = await reader.ReadToEndAsync(ctx.RequestAborted);
        }
        catch (Exception e) when (e is BadHttpRequestException or IOException)
        {
            ctx.Response.StatusCode = 413;
            return;
        }
        if (!FixedEquals(appId, options.AppId))
        {
            Refuse(ctx, db, log, path, "unknown app id");
            return;
        }
        // Stands before the parsing, so a body reaches the parser and the records only with a
        // matching signature.
        if (!FixedEquals(signature, Sign(body, options.AppSecret)))
        {
            Refuse(ctx, db, log, path, "bad signature");
            return;
        }
        JsonElement record;
        try
        {
            using var doc = JsonDocument.Parse(body);
            // An array or a number is valid JSON too; throwing here sends it down the same 400
            // path as broken text.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the body is not an object");
            // The document is disposed at the end of this block, and its elements cannot be read
            // after that; the clone can.
            record = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            log($"refused {path}: body is not a JSON object ({e.Message})");
            db.Refuse(path, "not a JSON object");
            ctx.Response.StatusCode = 400;
            return;
        }

        bool isNew;
        try
        {
            isNew = await db.AddAsync(kind, body, signature);
        }
        catch (DbException e)
        {
            // Not stored, so not acknowledged: the client keeps the record and sends it again.
            log($"not stored {path}: {e.Message}");
            ctx.Response.StatusCode = 503;
            return;
        }
        // A repeat is only logged here and then gets the same kind of reply as a first copy.
        if (!isNew) log($"duplicate {kind} record (order {RecordStore.Field(record, "order")})");

        // These two accept the record and then answer badly: the reply is what is hostile.
        if (options.Mode == CollectorMode.Garbage)
        {
            await ctx.Response.WriteAsync("<html>}{ not json");
            return;
        }
        if (options.Mode == CollectorMode.Huge)
        {
            ctx.Response.ContentType = "application/json";
            var chunk = new byte[64 * 1024];
            Array.Fill(chunk, (byte)' ');
            // 160 chunks of 64 KiB make 10 MiB of spaces, labelled as JSON.
            for (int i = 0; i < 160; i++) await ctx.Response.Body.WriteAsync(chunk, ctx.RequestAborted);
            return;
        }

        string reply;
        try
        {
            // The first matching arm wins, so the NoUserId case must stay above the plain "user"
            // one. Kinds not named here get the status reply.
            reply = kind switch
            {
                "user" when options.Mode == CollectorMode.NoUserId => "{}",
                "user" => UserReply(record, options, db),
                "init" => InitReply(options),
                "iap_as" or "iap_gp" => """{"is_verified":true,"is_purchase":true}""",
                _ => """{"status":"ok"}""",
            };
        }
        catch (DbException e)
        {
            // The record is stored; its repeat will be counted as a duplicate and answered then.
            log($"no reply to {path}: {e.Message}");
            ctx.Response.StatusCode = 503;
            return;
        }
        ctx.Response.ContentType = "application/json";
        if (options.Mode == CollectorMode.Trickle)
        {
            await Trickle(ctx, reply, options.TrickleInterval);
            return;
        }
        await ctx.Response.WriteAsync(reply);
        if (options.Mode == CollectorMode.CloseAfterReply)
        {
            // The reply is whole and said nothing about closing; the connection then ends in order.
            await ctx.Response.CompleteAsync();
            ctx.Features.Get<Microsoft.AspNetCore.Connections.Features.IConnectionLifetimeNotificationFeature>()?.RequestClose();
        }
    }

    // The headers at once, then the body a byte at a time, as a service stuck behind a slow link.
    static async Task Trickle(HttpContext ctx, string reply, TimeSpan interval)
    {
        var bytes = Encoding.UTF8.GetBytes(reply);
        // Set before the start, so the client knows the full length from the headers while the
        // body is still coming.
        ctx.Response.ContentLength = bytes.Length;
        try
        {
            await ctx.Response.StartAsync(ctx.RequestAborted);
            // The reply {"status":"ok"} has 15 bytes, so an interval of 100 ms stretches it to
            // about 1.5 s.
            for (int i = 0; i < bytes.Length; i++)
            {
                await ctx.Response.Body.WriteAsync(bytes.AsMemory(i, 1), ctx.RequestAborted);
                // Without a flush for each byte the server could gather them and send them
                // together.
                await ctx.Response.Body.FlushAsync(ctx.RequestAborted);
                await Task.Delay(interval, ctx.RequestAborted);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// The reason goes to the log and the store; the client sees only the status.
    /// </summary>
    static void Refuse(HttpContext ctx, RecordStore db, Action<string> log, string path, string reason)
    {
        log($"refused {path}: {reason}");
        db.Refuse(path, reason);
        ctx.Response.StatusCode = 401;
    }

    static string UserReply(JsonElement record, CollectorOptions o, RecordStore db)
    {
        var idfv = RecordStore.Field(record, "idfv");
        // Devices that send no idfv share one entry. The generated id is "u-" and the first 16 hex
        // digits of a hash of the idfv, so the same device leads to the same id.
        var (id, isNew) = db.UserOf(idfv.Length > 0 ? idfv : "unknown-device", () =>
            o.UserId.Length > 0 ? o.UserId : "u-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(idfv)))[..16]);
        // A configured id also wins over one stored earlier for this device.
        if (o.UserId.Length > 0) id = o.UserId;
        // FirstOpen, when set, overrides whether the store saw the device as new.
        var reply = new JsonObject
        {
            ["user_id"] = id,
            ["compliance_content"] = JsonSerializer.SerializeToNode(o.Compliance, CollectorJson.Default.ConsentReply),
            ["country_code"] = o.CountryCode,
            ["is_first_open"] = o.FirstOpen ?? isNew,
        };
        return reply.ToJsonString();
    }

    static string InitReply(CollectorOptions o)
    {
        // Each pair becomes an object with "key" and "value" in an array, not a property named
        // after the key.
        var configs = new JsonArray();
        foreach (var (key, value) in o.RemoteConfigs) configs.Add(new JsonObject { ["key"] = key, ["value"] = value });
        return new JsonObject
        {
            ["configs"] = configs,
            ["user_tag"] = o.UserTag,
            ["ab_test_id"] = o.AbTestId,
            ["update_ab"] = false,
            ["is_debug"] = true,
        }.ToJsonString();
    }

    /// <summary>
    /// HMAC-SHA256 over the UTF-8 bytes as 64 lowercase hex digits. The comparison is exact, so the
    /// same signature in capitals is refused.
    /// </summary>
    public static string Sign(string body, string secret) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes(body)));

    /// <summary>
    /// For equal lengths the time taken does not depend on where the bytes differ; different
    /// lengths give false.
    /// </summary>
    static bool FixedEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    /// <summary>Counts per kind, duplicates, refusals, and progression per level.</summary>
    public static JsonObject Stats(RecordStore db)
    {
        // Read once, so the counts per kind and the figures per level describe the same set of
        // records.
        var records = db.Records();
        var kinds = new JsonObject();
        // Sorted so that the output keeps a steady order; a kind with no records is left out, not
        // shown as 0.
        foreach (var g in records.GroupBy(r => r.Kind).OrderBy(g => g.Key, StringComparer.Ordinal)) kinds[g.Key] = g.Count();
        var levels = new JsonArray();
        foreach (var l in Progression.PerLevel(records))
            levels.Add(new JsonObject
            {
                ["level"] = l.Level, ["starts"] = l.Starts, ["completions"] = l.Completions, ["fails"] = l.Fails,
                ["average_duration"] = l.AverageDuration, ["max_try_count"] = l.MaxTryCount,
            });
        return new JsonObject
        {
            ["records"] = records.Count,
            ["kinds"] = kinds,
            ["duplicates"] = db.Duplicates(),
            ["refused"] = db.Refused().Count,
            ["levels"] = levels,
        };
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(ConsentReply))]
internal sealed partial class CollectorJson : System.Text.Json.Serialization.JsonSerializerContext;
