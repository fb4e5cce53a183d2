/*
 * Posts hand-made HTTP requests to a running collector and checks both its replies and what its
 * store holds afterwards. Each test starts a collector of its own. The shared helper sends the app
 * id and signature exactly as given, so a test can be right or wrong on purpose. The signature is
 * computed over the body text, so the text signed and the text sent must be the same string.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using WispCollector;
using WispSDK.Tests.Support;

namespace WispSDK.Tests;

public class CollectorTests
{
    static async Task<HttpResponseMessage> Post(Collector c, string path, string body, string appId, string signature)
    {
        using var http = new HttpClient();
        var content = new StringContent(body, Encoding.UTF8, "application/json");
        content.Headers.Add("x-authorization", signature);
        content.Headers.Add("x-app-id", appId);
        return await http.PostAsync(c.Url + path, content);
    }

    /// <summary>
    /// A null signature means the body is signed properly with the collector's secret, so the
    /// second row can fail only on its app id, while the first has a known app id and fails only on
    /// its signature.
    /// </summary>
    [Theory]
    [InlineData("test-app", "0000", "bad signature")]
    [InlineData("someone-else", null, "unknown app id")]
    public async Task A_bad_app_id_or_signature_is_refused_logged_and_not_stored(string appId, string? signature, string reason)
    {
        await using var c = await Collector.StartAsync();
        const string body = "{\"order\":1}";
        var reply = await Post(c, "/v2/data/event", body, appId, signature ?? CollectorApp.Sign(body, Collector.Secret));
        Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
        Assert.Empty(c.Records());
        Assert.Equal(reason, Assert.Single(c.Store.Refused()).Reason);
    }

    [Fact]
    public async Task Replies_follow_the_options_and_the_page_lists_what_arrived()
    {
        await using var c = await Collector.StartAsync(o =>
        {
            o.RemoteConfigs.Add(new("time_interval", "30"));
            o.FirstOpen = true;
        });
        var user = await Post(c, "/v2/user", "{\"idfv\":\"d\"}", Collector.AppId, CollectorApp.Sign("{\"idfv\":\"d\"}", Collector.Secret));
        using (var doc = JsonDocument.Parse(await user.Content.ReadAsStringAsync()))
        {
            Assert.Equal("user-42", doc.RootElement.GetProperty("user_id").GetString());
            Assert.True(doc.RootElement.GetProperty("is_first_open").GetBoolean());
            Assert.Equal("", doc.RootElement.GetProperty("compliance_content").GetProperty("header").GetString());
        }
        var init = await Post(c, "/v2/open/init", "{}", Collector.AppId, CollectorApp.Sign("{}", Collector.Secret));
        Assert.Contains("\"time_interval\"", await init.Content.ReadAsStringAsync());

        // Two starts, one complete and one fail, all for level 3. The expected 8.0 is the mean of
        // the two closing durations, (12.5 + 3.5) / 2; counting the zeros of the starts would give
        // 4.0.
        foreach (var (type, duration) in new[] { ("start", 0.0), ("complete", 12.5), ("start", 0.0), ("fail", 3.5) })
        {
            var body = $"{{\"order\":{Random.Shared.Next()},\"type\":\"{type}\",\"level\":\"3\",\"level_try_count\":1,\"level_duration\":{duration}}}";
            Assert.Equal(HttpStatusCode.OK, (await Post(c, "/v2/data/progression", body, Collector.AppId, CollectorApp.Sign(body, Collector.Secret))).StatusCode);
        }
        var level = Assert.Single(Progression.PerLevel(c.Records()));
        Assert.Equal(new LevelFigures("3", 2, 1, 1, 8.0, 1), level);

        using var http = new HttpClient();
        var page = await http.GetStringAsync(c.Url + "/");
        Assert.Contains("Progression per level", page);
        Assert.Contains("<svg", page);
        // The post is signed properly, so the 404 can only come from the unknown path.
        Assert.Equal(HttpStatusCode.NotFound, (await Post(c, "/v2/nothing", "{}", Collector.AppId, CollectorApp.Sign("{}", Collector.Secret))).StatusCode);
    }
}
