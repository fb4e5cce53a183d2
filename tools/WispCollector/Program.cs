/*
 * Starts the collector from layered settings and keeps it running until shutdown. Credentials come
 * from a development pair, then environment variables, then command-line options, and each later
 * layer overwrites the earlier one, so the order of these blocks matters. The finished options go
 * to CollectorApp.StartAsync. The exit code is 0 after help or a normal stop, 1 for a missing
 * rates file or a caught startup error, and 2 for an unknown option.
 */
using System.Globalization;
using WispCollector;

// The local analytics service: dotnet run --project tools/WispCollector -- [--port N] [--db FILE] ...
var options = new CollectorOptions();
// The current directory is tried only when the program's own directory gives null.
var pair = CollectorOptions.DevelopmentPair(AppContext.BaseDirectory) ?? CollectorOptions.DevelopmentPair(Directory.GetCurrentDirectory());
if (pair is var (id, secret))
{
    options.AppId = id;
    options.AppSecret = secret;
}
// A variable set to an empty string counts as unset and keeps the earlier value.
options.AppId = Environment.GetEnvironmentVariable("WISP_APP_ID") is { Length: > 0 } envId ? envId : options.AppId;
options.AppSecret = Environment.GetEnvironmentVariable("WISP_APP_SECRET") is { Length: > 0 } envSecret ? envSecret : options.AppSecret;

for (int i = 0; i < args.Length; i++)
{
    // Moves the loop's own index onto the value, so the loop doesn't read it as an option next.
    // When no value follows, the index stays put and the message names the option.
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--port": options.Port = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--db": options.DatabasePath = Value(); break;
        case "--postgres": options.PostgresConnection = Value(); break;
        case "--bot-rates": options.BotRatesPath = Value(); break;
        case "--app-id": options.AppId = Value(); break;
        case "--app-secret": options.AppSecret = Value(); break;
        case "--user-id": options.UserId = Value(); break;
        case "--first-open": options.FirstOpen = bool.Parse(Value()); break;
        case "--consent-header": options.Compliance.header = Value(); break;
        case "--consent-text": options.Compliance.content = Value(); break;
        case "--config":
            var kv = Value();
            int eq = kv.IndexOf('=');
            // Only the first equals sign splits: a=b=c gives key a and value b=c, a= gives an
            // empty value, and =b is refused for its empty key.
            if (eq <= 0) throw new ArgumentException("--config takes key=value");
            options.RemoteConfigs.Add(new(kv[..eq], kv[(eq + 1)..]));
            break;
        case "--delay-ms": options.ReplyDelay = TimeSpan.FromMilliseconds(int.Parse(Value(), System.Globalization.CultureInfo.InvariantCulture)); break;
        // Dashes go and case is ignored, so close-after-reply is looked up as closeafterreply.
        case "--mode": options.Mode = Enum.Parse<CollectorMode>(Value().Replace("-", ""), ignoreCase: true); break;
        case "--trickle-ms": options.TrickleInterval = TimeSpan.FromMilliseconds(int.Parse(Value(), CultureInfo.InvariantCulture)); break;
        case "--help":
            Console.WriteLine("usage: WispCollector [--port N (0 = free)] [--db FILE | --postgres CONNECTION] [--bot-rates FILE] [--app-id ID] [--app-secret S] [--user-id ID] [--first-open true|false] [--consent-header TEXT] [--consent-text TEXT] [--config key=value]... [--delay-ms N] [--mode normal|fail|hang|garbage|close|huge|trickle|no-user-id|close-after-reply] [--trickle-ms N]");
            return 0;
        default:
            Console.Error.WriteLine($"unknown option {args[i]} (try --help)");
            return 2;
    }
}

if (options.BotRatesPath != null && !File.Exists(options.BotRatesPath))
{
    Console.Error.WriteLine($"error: --bot-rates {options.BotRatesPath}: no such file");
    return 1;
}

try
{
    await using var running = await CollectorApp.StartAsync(options);
    Console.WriteLine($"listening on {running.BaseAddress}");
    // Pushes the address out before the long wait, for a caller reading redirected output.
    Console.Out.Flush();
    // Ctrl+C and SIGTERM stop the host, which ends this wait.
    await running.App.WaitForShutdownAsync();
    return 0;
}
catch (Exception e) when (e is ArgumentException or IOException or System.Data.Common.DbException)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 1;
}
