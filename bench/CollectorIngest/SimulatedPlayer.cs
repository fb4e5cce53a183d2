/*
 * Plays one made-up player through a session, sending each record and waiting for its answer
 * before the next. Play drives the session: the user reply supplies the id for later records, then
 * come the level tries, and End closes the session whether the player finished or gave up. Make
 * stamps a record with the shared identity, order number and simulated clock and turns it into
 * JSON; Post signs that text, sends it and times it. Time passes only in the clock field, so
 * nothing here waits between records. The fields change with each step, so an instance serves one
 * Play call at a time.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using WispCollector;
using WispSDK;
using WispSDK.DataModels;

namespace CollectorIngest;

/// <summary>
/// One player's session, made of the client's own record types and signed as the client signs them:
/// the user and init handshake, the open record, level tries with their money and booster events,
/// and the session record at the end. A player wins a try as often as the bot does less three points,
/// except on the levels made harder for people on purpose; a booster after a lost try helps the next
/// one; a player leaves after a few levels or after too many lost tries in a row.
/// </summary>
public sealed class SimulatedPlayer(int index, int seed, BotRates bot, IReadOnlySet<int> harder, string appId, string secret)
{
    /// <summary>
    /// A purchase sends two records: Event becomes the type of the event record, Source and Price
    /// go into the transaction.
    /// </summary>
    static readonly (string Source, string Event, int Price)[] Boosters =
    [
        ("booster_hammer", "hammer_booster_purchased", 120),
        ("booster_swap", "swap_booster_purchased", 150),
        ("booster_shuffle", "shuffle_booster_purchased", 100),
    ];

    /// <summary>
    /// Different indexes and seeds start different sequences: seed 1 gives player 0 the value
    /// 1,000,003, seed 2 gives 2,000,006. Choices come from this one generator in order, so an
    /// added or removed draw changes everything the player does afterwards.
    /// </summary>
    readonly Random _random = new(seed * 1_000_003 + index);
    /// <summary>
    /// The first 32 hex digits of a hash of seed and index, so the same player keeps its device id
    /// from run to run.
    /// </summary>
    readonly string _device = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes($"bench-{seed}-{index}")))[..32];
    string _userId = "";
    /// <summary>
    /// The clock and session hold Unix milliseconds; the session's start time also serves as its
    /// id.
    /// </summary>
    long _order, _clock, _session, _sessionNum;

    /// <summary>How many records the player has posted.</summary>
    public int Posted { get; private set; }

    /// <summary>Plays one session against the service at <paramref name="root"/>; every post's time in milliseconds goes to <paramref name="latencies"/>.</summary>
    public async Task Play(HttpClient http, string root, List<double> latencies)
    {
        // Sessions start at some time in the last eighteen hours, as a day of players would.
        _clock = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - (long)(_random.NextDouble() * 18 * 3600_000);
        _session = _clock;
        _sessionNum = _random.Next(0, 20);
        // A player in session 0 is new and starts at level 1 with no money; others start at levels
        // 1 to 12 with 0 to 399.
        int level = _sessionNum == 0 ? 1 : _random.Next(1, 13);
        long balance = _sessionNum == 0 ? 0 : _random.Next(0, 400);
        // Drawn once per player, from -0.03 up to 0.03, and applied to all of the player's levels.
        var skillNoise = _random.NextDouble() * 0.06 - 0.03;

        // Must be the first post: the user record goes out with an empty id, and the id in the
        // reply is stamped on the records after it.
        using (var reply = JsonDocument.Parse(await Post(http, root, RequestType.USER, Make(new BaseData()), latencies)))
            _userId = reply.RootElement.GetProperty("user_id").GetString() ?? "";
        await Post(http, root, RequestType.INIT, Make(new InitData(WispEnvironment.Development) { is_first_open = _sessionNum == 0 }), latencies);
        await Post(http, root, RequestType.OPEN, Make(new OpenData(WispEnvironment.Development) { is_first_open = _sessionNum == 0 }), latencies);

        int levels = _random.Next(3, 11), patience = _random.Next(3, 9);
        for (int played = 0; played < levels; played++, level++)
        {
            // The lower bound keeps a try winnable when the rate is near zero. With no known rate,
            // an ordinary level gives 0.5 - 0.03 = 0.47, so 0.44 to 0.50 after the noise.
            double chance = Math.Clamp(WinChance(level) + skillNoise, 0.02, 1);
            bool boosted = false;
            for (int tries = 1; ; tries++)
            {
                var name = level.ToString(CultureInfo.InvariantCulture);
                await Post(http, root, RequestType.PROGRESSION, Make(new ProgressionData(WispEnvironment.Development, name) { type = "start", level_try_count = tries }), latencies);
                bool won = _random.NextDouble() < (boosted ? Math.Min(1, chance + 0.25) : chance);
                // A won try on level 5 averages 14 + 10 = 24 s, a lost one 0.7 of that, 16.8 s,
                // with a spread of 4 s before the factor and never under 3 s.
                double seconds = Math.Max(3, (won ? 1 : 0.7) * (14 + 2 * level + Normal() * 4));
                _clock += (long)(seconds * 1000);
                await Post(http, root, RequestType.PROGRESSION, Make(new ProgressionData(WispEnvironment.Development, name)
                {
                    type = won ? "complete" : "fail", level_try_count = tries, level_duration = Math.Round(seconds, 1),
                }), latencies);
                if (won)
                {
                    balance += 50;
                    await Post(http, root, RequestType.TRANSACTION, Make(new TransactionData(WispEnvironment.Development, name)
                    {
                        type = "earn", amount = 50, final_amount = balance, source = "level_end",
                    }), latencies);
                    // The price is at most 25, so the balance cannot go below zero.
                    if (balance >= 25 && _random.NextDouble() < 0.1)
                    {
                        var price = _random.Next(10, 26);
                        // Taken off before the record is made, because final_amount carries the
                        // balance after the purchase.
                        balance -= price;
                        await Post(http, root, RequestType.TRANSACTION, Make(new TransactionData(WispEnvironment.Development, name)
                        {
                            type = "spend", amount = -price, final_amount = balance, source = _random.Next(2) == 0 ? "upgrade_income" : "upgrade_add",
                        }), latencies);
                    }
                    break;
                }
                // Tries start again at 1 on each level, so patience limits the losses on one
                // level, not over the session.
                if (tries >= patience)
                {
                    await End(http, root, latencies);
                    return;
                }
                var booster = Boosters[_random.Next(Boosters.Length)];
                // Set anew after each lost try, so a booster helps only the next one. The chance
                // is drawn only when the player can afford the booster.
                boosted = balance >= booster.Price && _random.NextDouble() < 0.35;
                if (boosted)
                {
                    balance -= booster.Price;
                    await Post(http, root, RequestType.EVENT, Make(new EventData(WispEnvironment.Development, name) { type = booster.Event, custom_data = name }), latencies);
                    await Post(http, root, RequestType.TRANSACTION, Make(new TransactionData(WispEnvironment.Development, name)
                    {
                        type = "spend", amount = -booster.Price, final_amount = balance, source = booster.Source,
                    }), latencies);
                }
                _clock += _random.Next(2000, 8000);
            }
        }
        await End(http, root, latencies);
    }

    async Task End(HttpClient http, string root, List<double> latencies)
    {
        var session = new SessionData(WispEnvironment.Development) { start_time = _session };
        session.AssignEndTimeAndDuration(_clock + 1000);
        await Post(http, root, RequestType.SESSION, Make(session), latencies);
    }

    double WinChance(int level)
    {
        // A rate of 0.6 becomes 0.3 on a harder level and 0.57 on another; a level without a rate
        // counts as 0.5.
        var rate = bot.Of(level.ToString(CultureInfo.InvariantCulture))?.Bot ?? 0.5;
        return harder.Contains(level) ? rate * 0.5 : rate - 0.03;
    }

    /// <summary>
    /// Box-Muller transform: two uniform draws give a normal value with mean 0 and deviation 1.
    /// Taking 1 minus the draw keeps zero out of the logarithm.
    /// </summary>
    double Normal() => Math.Sqrt(-2 * Math.Log(1 - _random.NextDouble())) * Math.Cos(2 * Math.PI * _random.NextDouble());

    /// <summary>
    /// Call it once per record sent, in sending order: each call uses up an order number and moves
    /// the clock on by 20 to 399 ms.
    /// </summary>
    string Make(BaseData r)
    {
        r.creation_date = _clock;
        r.session_id = _session;
        r.session_num = _sessionNum;
        r.user_id = _userId;
        r.idfv = _device;
        r.idfa = "";
        r.bundle_id = "deckhold";
        r.app_version = "1.0.0";
        r.build_no = "1.0.0.0";
        r.device_model = "Bench Board";
        r.os_version = "Linux";
        r.sdk_version = "v0.2.0";
        r.engine_version = "1.0.0";
        r.lang = "EN";
        r.timezone_offset = "00:00:00";
        r.connection_type = "wifi";
        r.consent_status = "NotDetermined";
        r.order = ++_order;
        r.api = "v2";
        _clock += _random.Next(20, 400);
        using var buffer = new MemoryStream();
        // The writer buffers its output, so it is disposed, and thereby flushed, before the bytes
        // are read.
        using (var w = new Utf8JsonWriter(buffer)) r.WriteJson(w);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    async Task<string> Post(HttpClient http, string root, RequestType type, string body, List<double> latencies)
    {
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        // Signs the very string that is sent; changing the body after this point would break the
        // signature.
        content.Headers.TryAddWithoutValidation("x-authorization", Utilities.SignString(body, secret));
        content.Headers.TryAddWithoutValidation("x-app-id", appId);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        using var reply = await http.PostAsync(Endpoints.GetRequestUrl(root, type), content);
        var text = await reply.Content.ReadAsStringAsync();
        // Covers the request up to the last of the reply's body, but not the signing. It is
        // recorded before the status check, so a refused post leaves its time too.
        latencies.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        // A refusal ends this player's session, and Posted counts only successful answers.
        if (!reply.IsSuccessStatusCode) throw new InvalidOperationException($"{type} was answered {(int)reply.StatusCode}: {text}");
        Posted++;
        return text;
    }
}
