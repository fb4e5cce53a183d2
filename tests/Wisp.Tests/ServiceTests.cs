/*
 * Runs the client against a real collector, or a bare TCP listener, on loopback and checks what
 * arrives: order, signatures, user ids, headers and the absence of duplicates. The collector tests
 * point a ClientWorld at the service and step frames until its store holds the expected records.
 * The restart test picks a port first, runs one client while nothing listens there, and starts the
 * service only before the second client. Other tests call the HTTP class or the consent rule
 * directly.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using WispCollector;
using WispSDK.DataModels;
using WispSDK.Desktop;
using WispSDK.Tests.Support;

namespace WispSDK.Tests;

/// <summary>The client against our own collector on loopback.</summary>
public class ServiceTests
{
    static JsonElement Body(StoredRecord r) => ClientWorld.Parse(r.Body);

    [Fact]
    public async Task User_init_and_open_come_first_then_every_record_arrives_signed_in_order()
    {
        await using var service = await Collector.StartAsync();
        // Declared after the service and therefore disposed before it, so the client is gone when
        // the collector stops.
        using var c = new ClientWorld(service.Url, w => w.initManually = true);
        // Made before the user reply exists: it still reaches the service, with the user id.
        Wisp.SendCustomEvent("early", "1");
        c.InitAndWait();
        Wisp.SendProgressionData(LevelEvent.Start, null);
        c.Step(30);
        Wisp.SendProgressionData(LevelEvent.Complete, new CustomData().AddObject("score", 120));
        c.StepUntil(() => service.Records("progression").Count == 2 && service.Records("event").Count == 1, "the records");
        c.Quit();

        // Read only after Quit, so records sent while the client leaves are covered by the checks
        // on the whole list.
        var all = service.Records();
        Assert.Equal(["user", "init", "open"], all.Take(3).Select(r => r.Kind).ToArray());
        // The signature is computed again from the body as stored, so a body changed after signing
        // would fail here.
        Assert.All(all, r => Assert.Equal(CollectorApp.Sign(r.Body, Collector.Secret), r.Signature));
        // The sorted numbers must be exactly 1 to n, which rules out gaps and repeats across all
        // record kinds. As they are sorted first, this says nothing about the order of arrival.
        var orders = all.Select(r => Body(r).GetProperty("order").GetInt64()).Order().ToArray();
        Assert.Equal(Enumerable.Range(1, orders.Length).Select(i => (long)i).ToArray(), orders);
        Assert.Single(all, r => r.Kind == "session");
        // The id is the one Collector puts into its options; the "early" event has it too,
        // although it was made before any reply could supply it.
        Assert.All(all.Where(r => r.Kind is "event" or "progression" or "session"), r => Assert.Equal("user-42", Body(r).GetProperty("user_id").GetString()));
        Assert.Equal(0, service.Store.Duplicates());
        // The "isn't init" error is tolerated because this test sends an event before Init; any
        // other error line fails it.
        Assert.DoesNotContain(c.ErrorLines(), l => !l.Contains("isn't init", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Records_made_with_the_service_down_survive_a_restart_and_arrive_once()
    {
        // Chosen beforehand so that both clients can use the same address while nothing listens
        // there yet.
        int port = FreePort();
        var dir = Directory.CreateTempSubdirectory("wisp-client-").FullName;
        // The directory and this store are handed to both clients; together they are the state
        // that outlives the restart.
        var prefs = new Engine.MemoryPreferenceStore();
        var url = $"http://127.0.0.1:{port}";

        using (var first = new ClientWorld(url, w => w.initManually = true, dir, prefs))
        {
            first.InitAndWait();
            // Initialisation completes although the user request failed, which is what allows
            // records to be made offline.
            Assert.False(first.Wisp.Network.isUserRequestSuccess);
            // Three rounds of one start and one fail give the six progression records awaited
            // below.
            for (int i = 0; i < 3; i++)
            {
                Wisp.SendProgressionData(LevelEvent.Start, null);
                first.Step(10);
                Wisp.SendProgressionData(LevelEvent.Fail, null);
            }
            first.Step(10);
            first.Quit();
        }

        await using var service = await Collector.StartAsync(o => o.Port = port);
        using (var second = new ClientWorld(url, w => w.initManually = true, dir, prefs))
        {
            second.InitAndWait();
            second.StepUntil(() => service.Records("progression").Count == 6, "the stored records");
            // More frames after the sixth record give a repeated send the chance to show up before
            // duplicates are counted.
            second.Step(30);
            second.Quit();
        }
        var progression = service.Records("progression");
        Assert.Equal(6, progression.Count);
        Assert.Equal(0, service.Store.Duplicates());
        // The first client had no user reply when it initialised, so the id has to be filled in
        // later, when the stored records are sent.
        Assert.All(progression, r => Assert.Equal("user-42", Body(r).GetProperty("user_id").GetString()));
        // The first run counts as initialized although its requests failed, so its session was stored too.
        Assert.Equal(2, service.Records("session").Count);
    }

    [Fact]
    public async Task Consent_answered_terms_then_ok_opens_the_terms_and_shows_the_dialog_again()
    {
        await using var service = await Collector.StartAsync(o =>
        {
            o.Compliance.header = "Your data";
            o.Compliance.content = "We count levels.";
            o.Compliance.tos_text = "Terms";
            o.Compliance.pp_text = "Privacy";
            o.Compliance.ok_text = "Accept";
            o.Compliance.tos_url = "https://terms.example/tos";
            o.Compliance.pp_url = "javascript:alert(1)";
        });
        var opened = new List<string>();
        // Set by the factory below when the client asks for its controller, so it can still be
        // null while the first wait runs.
        DesktopWispController? native = null;
        using var c = new ClientWorld(service.Url, w =>
        {
            w.initManually = true;
            w.isEnableCompliancePrompt = true;
            // The link opener is a delegate that notes the address and reports success, so no
            // browser is started.
            w.NativeControllerFactory = wisp => native = new DesktopWispController(wisp.World, null, u => { opened.Add(u); return true; });
        });
        c.Wisp.Init();
        c.StepUntil(() => native?.Dialog != null, "the consent dialog");
        Assert.Equal("Your data", native!.Dialog!.HeaderText);

        native.Dialog.TosButton!.Press();
        // The dialog is read from the controller again and not kept in a variable, because a link
        // press is followed by the dialog being shown anew.
        c.StepUntil(() => opened.Count == 1 && native.Dialog != null, "the terms link and the dialog again");
        Assert.Equal("https://terms.example/tos", opened[0]);
        Assert.False(c.Wisp.IsInitialized);

        native.Dialog.PrivacyButton!.Press();
        c.StepUntil(() => native.Dialog != null, "the dialog after the privacy link");
        Assert.Single(opened); // not an http(s) link: refused and logged
        Assert.Contains(c.Lines, l => l.Text.Contains("refused to open", StringComparison.Ordinal));

        native.Dialog.OkButton!.Press();
        c.StepUntil(() => c.Wisp.IsInitialized, "the sequence to go on");
        Assert.True(c.Wisp.isComplianceAccepted);
        c.StepUntil(() => service.Records("open").Count == 1, "the open request");
    }

    /// <summary>
    /// The literal text "null" counts as no header, like an absent or empty one, and a reply that
    /// is null as a whole asks for no consent either.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("null", false)]
    [InlineData("Terms", true)]
    public void Consent_is_required_only_for_a_real_header(string? header, bool required)
    {
        using var c = new ClientWorld("http://127.0.0.1:9", w => w.initManually = true);
        var reply = new UserResponse { compliance_content = new ComplianceContent { header = header } };
        Assert.Equal(required, c.Wisp.IsComplianceRequired(reply));
        Assert.False(c.Wisp.IsComplianceRequired(null));
    }

    [Fact]
    public async Task The_three_headers_go_out_in_their_order_with_the_signature_of_the_body()
    {
        // Port 0 lets the system pick a free port, which can be read back only after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var accept = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var head = new System.Text.StringBuilder();
            var buffer = new byte[4096];
            // One read may bring only part of the head, so reading goes on until the blank line
            // that ends it; 0 bytes mean that the client closed the connection.
            while (!head.ToString().Contains("\r\n\r\n"))
            {
                int n = await stream.ReadAsync(buffer);
                if (n == 0) break;
                head.Append(System.Text.Encoding.UTF8.GetString(buffer, 0, n));
            }
            // Content-Length 2 matches the body {}, so the client knows where the reply ends.
            var reply = "HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{}"u8.ToArray();
            await stream.WriteAsync(reply);
            return head.ToString();
        });
        using var http = new WispHttp(TimeSpan.FromSeconds(5));
        const string body = "{\"a\":1}";
        var result = await http.PostAsync($"http://127.0.0.1:{port}/v2/data/event", body, "app", Utilities.SignString(body, "s"));
        Assert.Equal(RequestResult.Success, result.Result);
        // Header names aren't case-sensitive, so whole lines are lowered before the comparison.
        // The signature line matches only as long as SignString gives lower-case text.
        var lines = (await accept).Split("\r\n").Select(l => l.ToLowerInvariant()).ToList();
        int type = lines.FindIndex(l => l == "content-type: application/json");
        int auth = lines.FindIndex(l => l == "x-authorization: " + Utilities.SignString(body, "s"));
        int app = lines.FindIndex(l => l == "x-app-id: app");
        // FindIndex gives -1 for a missing header. The first condition rules that out for the
        // content type, and the chain of comparisons does so for the other two.
        Assert.True(type > 0 && auth > type && app > auth, string.Join(" | ", lines));
    }

    [Theory]
    [InlineData("http://a.example/x")] // plain http off the machine
    [InlineData("ftp://127.0.0.1/x")]
    public async Task Unsafe_addresses_are_refused_before_anything_is_sent(string url)
    {
        using var http = new WispHttp(TimeSpan.FromSeconds(1));
        var result = await http.PostAsync(url, "{}", "a", "s");
        // The refusal comes back as a ConnectionError result and not as an exception.
        Assert.Equal(RequestResult.ConnectionError, result.Result);
    }

    /// <summary>
    /// Binds to port 0 and reads which port the system gave. The listener is closed on return, so
    /// that the collector can bind the same port afterwards.
    /// </summary>
    static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
