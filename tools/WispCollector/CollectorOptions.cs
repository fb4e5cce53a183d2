using System.Text.Json;

namespace WispCollector;

/// <summary>How the service misbehaves on purpose, for tests of the client.</summary>
public enum CollectorMode
{
    Normal,
    /// <summary>Every request gets a 500.</summary>
    Fail,
    /// <summary>Requests are never answered (until the client gives up).</summary>
    Hang,
    /// <summary>Stores the record, then answers 200 with a body that is not JSON.</summary>
    Garbage,
    /// <summary>The connection is dropped without a reply.</summary>
    Close,
    /// <summary>Stores the record, then answers 200 with a 10 MB body.</summary>
    Huge,
    /// <summary>Stores the record, then sends the reply's headers and its body one byte every <see cref="CollectorOptions.TrickleInterval"/>.</summary>
    Trickle,
    /// <summary>Answers the user request with 200 and "{}" (no user id); the rest as usual.</summary>
    NoUserId,
    /// <summary>Stores and answers as usual, then closes the connection (in order, not reset) without having said so.</summary>
    CloseAfterReply,
}

/// <summary>What the service is started with; the replies and the mode may change while it runs.</summary>
public sealed class CollectorOptions
{
    public string AppId { get; set; } = "";
    public string AppSecret { get; set; } = "";
    /// <summary>The SQLite file; created when missing.</summary>
    public string DatabasePath { get; set; } = "wisp-collector.db";
    /// <summary>A PostgreSQL connection string; when given the records are kept there instead of the SQLite file.</summary>
    public string? PostgresConnection { get; set; }
    /// <summary>The level report with the bot's win rates per level; null looks for docs/levels.md above the program and the working folder.</summary>
    public string? BotRatesPath { get; set; }
    /// <summary>The zone the page shows times in.</summary>
    public TimeZoneInfo TimeZone { get; set; } = TimeZoneInfo.Local;
    /// <summary>0 picks a free port.</summary>
    public int Port { get; set; } = 5080;

    /// <summary>The user id of the user reply; empty gives each device an id of its own.</summary>
    public string UserId { get; set; } = "";
    /// <summary>The user reply's first-open flag; null tells by whether the device was seen before.</summary>
    public bool? FirstOpen { get; set; }
    public string CountryCode { get; set; } = "DE";
    public ConsentReply Compliance { get; set; } = new();
    public List<KeyValuePair<string, string>> RemoteConfigs { get; set; } = new();
    public string UserTag { get; set; } = "NO_TAG";
    public string AbTestId { get; set; } = "";

    public volatile CollectorMode Mode;

    /// <summary>How long every request waits before it is handled (a slow service, for tests).</summary>
    public TimeSpan ReplyDelay { get; set; }

    /// <summary>The pause between two bytes of a reply in <see cref="CollectorMode.Trickle"/>.</summary>
    public TimeSpan TrickleInterval { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>The development pair from the game's settings asset, found above <paramref name="start"/>.</summary>
    public static (string AppId, string Secret)? DevelopmentPair(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "assets", "WispSettings.json");
            if (!File.Exists(file)) continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            return (root.GetProperty("AppID").GetString() ?? "", root.GetProperty("AppSecret").GetString() ?? "");
        }
        return null;
    }
}

/// <summary>The consent texts sent with the user reply; an empty header asks for no consent.</summary>
public sealed class ConsentReply
{
    public string header { get; set; } = "";
    public string content { get; set; } = "";
    public string tos_text { get; set; } = "";
    public string pp_text { get; set; } = "";
    public string tos_url { get; set; } = "";
    public string pp_url { get; set; } = "";
    public string ok_text { get; set; } = "";
}
