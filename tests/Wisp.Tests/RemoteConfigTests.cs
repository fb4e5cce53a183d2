/*
 * Checks the values a game reads from its remote configuration, and the parts that depend on them:
 * typed lookups, the cache on disk, the interstitial pacing and the consent flags. Fixture builds
 * a RemoteConfigs over a temporary folder and collects its log lines, so a case can check both a
 * value and whether it was complained about. The rule running through the lookups is that a
 * default replaces only a missing entry, never one that is present but cannot be converted. The
 * cache cases build further RemoteConfigs on the same folder to stand for later runs.
 */
using System.Globalization;
using Engine;
using WispSDK.DataModels;
using WispSDK.Social;

namespace WispSDK.Tests;

public class RemoteConfigTests
{
    sealed class Fixture : IDisposable
    {
        public readonly string Dir = Directory.CreateTempSubdirectory("wisp-remote-").FullName;
        public readonly List<LogMessage> Lines = new();
        public readonly RemoteConfigs Remote;

        /// <summary>
        /// Without entries nothing is installed at all, which is a different state from an
        /// installed set that lacks the key. Cases that want the second state pass an unrelated
        /// entry.
        /// </summary>
        public Fixture(params (string key, string value)[] entries)
        {
            var channel = new LogChannel();
            channel.MessageLogged += Lines.Add;
            // The last argument is called with an error type when something cannot be read. It is
            // ignored here and collected in the test of the broken cache.
            Remote = new RemoteConfigs(new WispStorage(Dir), new WispLogger(channel, () => false), (_, _) => { });
            if (entries.Length > 0)
                Remote.SetRemoteConfigs(new InitResponse { configs = entries.Select(e => new RemoteConfigData { key = e.key, value = e.value }).ToArray() });
        }

        /// <summary>
        /// Conversion complaints are logged with the Error type, so that is what is filtered, and
        /// plain warnings are not counted.
        /// </summary>
        public string[] Warnings => Lines.Where(l => l.Type == LogType.Error).Select(l => l.Text).ToArray();

        public void Dispose() => Directory.Delete(Dir, true);
    }

    // A machine set to a comma-decimal culture. Built by hand: under invariant globalization no
    // named culture but the invariant one can be created.
    static CultureInfo CommaCulture()
    {
        // The invariant culture is read-only; its clone can be changed. The dot as group separator
        // matters as much as the comma, since it makes 1.5 parse as 15 instead of failing.
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberDecimalSeparator = ",";
        c.NumberFormat.NumberGroupSeparator = ".";
        return c;
    }

    /// <summary>
    /// Only the missing entry yields the default 5. A value that is no integer, or that exceeds
    /// 2,147,483,647 like the last row, gives 0 from both lookups.
    /// </summary>
    public static TheoryData<string?, object, object> Lookups() => new()
    {
        // stored text (null: no entry), what Get<T> gives, what GetWithDefaultValue<T>(…, 5 or 5.5 or true) gives
        { null, 0, 5 },
        { "12", 12, 12 },
        { "abc", 0, 0 },
        { "1.5", 0, 0 },
        { "99999999999", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Int_lookups_on_missing_present_and_unconvertible_values(string? stored, object get, object withDefault)
    {
        // The null case still installs another key, so it tests a missing entry and not a missing
        // configuration.
        using var f = stored == null ? new Fixture(("other", "1")) : new Fixture(("k", stored));
        Assert.Equal((int)get, f.Remote.Get<int>("k"));
        Assert.Equal((int)withDefault, f.Remote.GetWithDefaultValue("k", 5));
        // Two, because Get and GetWithDefaultValue each log one complaint about the same value. A
        // missing entry logs none.
        Assert.Equal(stored is "abc" or "1.5" or "99999999999" ? 2 : 0, f.Warnings.Length);
    }

    [Theory]
    [InlineData("1.5", 1.5)]
    [InlineData("90", 90.0)]
    [InlineData("-0.25", -0.25)]
    [InlineData("1e2", 100.0)]
    public void Numbers_are_read_the_same_under_a_comma_decimal_culture(string stored, double expected)
    {
        using var f = new Fixture(("time_interval", stored));
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CommaCulture();
        try
        {
            // These two checks prove that the culture is in force; without them the lookups below
            // could pass under an ordinary one.
            Assert.Equal(",", CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator);
            Assert.Equal(15.0, double.Parse("1.5", CultureInfo.CurrentCulture)); // what a culture-bound parse would make of it
            Assert.Equal(expected, f.Remote.Get<double>("time_interval"));
            Assert.Equal(expected, f.Remote.GetWithDefaultValue("time_interval", 7.0));
            Assert.Equal((float)expected, f.Remote.Get<float>("time_interval"));
        }
        finally
        {
            // The culture belongs to the running thread, so it is put back even when an assertion
            // fails, or later code there would inherit it.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("false", false)]
    [InlineData("TRUE", true)]
    [InlineData("yes", false)]
    public void Bools_accept_true_and_false_in_any_case(string stored, bool expected)
    {
        using var f = new Fixture(("b", stored));
        // The default is true on purpose: the row with yes expects false, which shows that an
        // unreadable value does not fall back to the default.
        Assert.Equal(expected, f.Remote.GetWithDefaultValue("b", true));
        Assert.Equal(expected, f.Remote.Get<bool>("b"));
    }

    [Fact]
    public void Nothing_installed_gives_defaults_and_the_first_of_two_entries_wins()
    {
        using var empty = new Fixture();
        Assert.Equal(0, empty.Remote.Get<int>("k"));
        Assert.Equal(5, empty.Remote.GetWithDefaultValue("k", 5));
        Assert.Null(empty.Remote.Get<string>("k"));

        // Keys are case-sensitive, so K is an entry of its own, and the later k with value 2 is
        // passed over.
        using var twice = new Fixture(("k", "1"), ("K", "3"), ("k", "2"));
        Assert.Equal(1, twice.Remote.Get<int>("k"));
        Assert.Equal(3, twice.Remote.Get<int>("K"));
    }

    public sealed class Reward
    {
        public int coins;
        public string? name;
    }

    [Fact]
    public void Json_entries_parse_and_a_broken_one_is_found_but_empty()
    {
        using var f = new Fixture(("good", "{\"coins\": 40, \"name\": \"double\"}"), ("bad", "{coins"));
        Assert.True(f.Remote.Get<Reward>("good", out var good));
        Assert.Equal((40, "double"), (good!.coins, good.name));
        // The result says whether the entry exists, not whether it could be parsed. The broken one
        // returns true with a null object and one logged complaint; the missing one returns false
        // without any.
        Assert.True(f.Remote.Get<Reward>("bad", out var bad));
        Assert.Null(bad);
        Assert.Single(f.Warnings);
        Assert.False(f.Remote.Get<Reward>("missing", out var none));
        Assert.Null(none);
    }

    [Fact]
    public void The_cache_survives_a_run_and_a_broken_file_installs_nothing_but_still_signals()
    {
        using var f = new Fixture();
        f.Remote.TrySetLocalRemoteContainer(new InitResponse { configs = [new RemoteConfigData { key = "time_interval", value = "30" }] });
        Assert.False(File.Exists(Path.Combine(f.Dir, RemoteConfigs.WISP_REMOTE_DATA_STR + ".tmp")));

        // A new instance on the same folder plays the next run and has only the file to go by.
        var next = new RemoteConfigs(new WispStorage(f.Dir), new WispLogger(new LogChannel(), () => false), (_, _) => { });
        int loaded = 0;
        next.OnRemoteConfigLoaded += () => loaded++;
        // Two steps in a fixed order: the first reads the file into the container, the second
        // installs what the container holds and raises the signal.
        next.TryGetLocalRemoteContainer();
        next.SetRemoteConfigsFromLocal();
        Assert.Equal(30.0, next.Get<double>("time_interval"));

        File.WriteAllText(Path.Combine(f.Dir, RemoteConfigs.WISP_REMOTE_DATA_STR), "{\"configs\": [tr");
        var errors = new List<string>();
        var broken = new RemoteConfigs(new WispStorage(f.Dir), new WispLogger(new LogChannel(), () => false), (type, _) => errors.Add(type));
        broken.OnRemoteConfigLoaded += () => loaded++;
        broken.TryGetLocalRemoteContainer();
        broken.SetRemoteConfigsFromLocal();
        Assert.Null(broken.RemoteContainer);
        Assert.Null(broken.remoteConfigData);
        Assert.Equal(["json_convert_error"], errors);
        // One counter serves both instances: one signal from the good cache and one from the
        // broken one, so code waiting for the configuration is released either way.
        Assert.Equal(2, loaded);
    }

    /// <summary>
    /// Remote 0 and false count as not set, so 45, 3 and true stay as parsed. An empty or broken
    /// configuration starts from false, 0 and 0, and the remote entries still apply on top: the
    /// last row gives 0 and 4.
    /// </summary>
    public static TheoryData<string, (string, string)[], bool, double, int> Overrides() => new()
    {
        // parsed configuration, remote entries → is_first_level_on, time_interval, level_frequency
        { AdJson(false, 45, 3), [], false, 45, 3 },
        { AdJson(false, 45, 3), [("time_interval", "0"), ("level_frequency", "0"), ("is_first_level_on", "false")], false, 45, 3 },
        { AdJson(true, 45, 3), [("is_first_level_on", "false")], true, 45, 3 },
        { AdJson(false, 45, 3), [("time_interval", "12.5"), ("level_frequency", "2"), ("is_first_level_on", "True")], true, 12.5, 2 },
        { "", [("time_interval", "30")], false, 30, 0 },
        { "{broken", [("level_frequency", "4")], false, 0, 4 },
    };

    /// <summary>
    /// The interval is formatted with the invariant culture, since a decimal comma would break the
    /// JSON.
    /// </summary>
    static string AdJson(bool first, double interval, int frequency) =>
        $"{{\"network_ids\": [{{\"key\": \"net\", \"value\": [\"a\"]}}], \"interstitial_logic\": {{\"is_first_level_on\": {(first ? "true" : "false")}, \"time_interval\": {interval.ToString(CultureInfo.InvariantCulture)}, \"level_frequency\": {frequency}}}}}";

    [Theory]
    [MemberData(nameof(Overrides))]
    public void Remote_entries_override_the_interstitial_pacing_only_with_true_or_nonzero_values(string adJson, (string, string)[] entries, bool first, double interval, int frequency)
    {
        using var f = new Fixture(entries.Length == 0 ? [("unrelated", "1")] : entries);
        var ads = new AdConfigs(f.Remote, new WispLogger(new LogChannel(), () => false));
        int signals = 0;
        // Subscribed before SetAdConfigs, which raises the signal during the call. It must come
        // exactly once, for broken input too.
        ads.OnAdConfigLoaded += () => signals++;
        ads.SetAdConfigs(adJson);
        Assert.Equal((first, interval, frequency), (ads.interLogic.is_first_level_on, ads.interLogic.time_interval, ads.interLogic.level_frequency));
        Assert.Equal(1, signals);
    }

    [Fact]
    public void Consent_reaches_the_social_sdk_only_once_it_is_initialised()
    {
        // The handler and the social SDK are static and work on the current world, so a fresh one
        // is made current to start with both flags unset.
        var world = new World(new WorldOptions());
        world.MakeCurrent();
        WispMediationHandler.SendComplianceAcceptedCallbacks();
        Assert.False(FB.Sdk.AdvertiserTrackingEnabled);
        FB.Init(null);
        // The same call as before Init, which left the flag unset. Only now does it take effect.
        WispMediationHandler.SendComplianceAcceptedCallbacks();
        Assert.True(FB.Sdk.AdvertiserTrackingEnabled && FB.Sdk.AdvertiserIDCollectionEnabled);
    }
}
