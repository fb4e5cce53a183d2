/*
 * Covers how the client starts, refuses to start and shuts down: a second component, no component,
 * an empty app id, a missing connection, and what is left in logs and files. Most tests use an
 * address where no service is expected, since they look only at local state; the network test
 * needs a collector to see whether the user request went out.
 */
using Engine;
using WispSDK.Tests.Support;

namespace WispSDK.Tests;

public class LifecycleTests
{
    [Fact]
    public void A_second_client_destroys_itself_and_the_first_keeps_working()
    {
        using var c = new ClientWorld("http://127.0.0.1:9", w => w.initManually = true);
        Wisp second;
        using (c.World.BeginConstruction())
        {
            second = new GameObject(c.World, "Later").AddComponent<Wisp>();
            second.environment = WispEnvironment.Production;
        }
        c.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(c.Wisp, Wisp.Instance);
        // The later component's environment still reaches the client, as it did before.
        Assert.Equal(WispEnvironment.Production, c.Wisp.Base.Environment);
    }

    [Fact]
    public void Without_a_client_the_send_operations_log_and_drop()
    {
        // This world has no client component, so the static send must cope without an instance.
        var world = new World();
        var lines = new List<LogMessage>();
        world.Log.MessageLogged += lines.Add;
        world.MakeCurrent();
        Wisp.SendProgressionData(LevelEvent.Start, null);
        Assert.Contains(lines, l => l.Type == LogType.Error && l.Text.Contains("missing", StringComparison.Ordinal));
        Assert.False(Wisp.IsInit);
    }

    [Fact]
    public void An_empty_app_id_stops_initialization_for_the_run()
    {
        using var c = new ClientWorld("http://127.0.0.1:9", w =>
        {
            w.initManually = true;
            w.Settings!.AppID = "";
        });
        // The second call must not try again: the started flag stays set although initialization
        // failed, so the error is logged once.
        c.Wisp.Init();
        c.Wisp.Init();
        c.Step(5);
        Assert.False(c.Wisp.IsInitialized);
        Assert.True(Wisp.IsInitStarted);
        Assert.Single(c.ErrorLines(), l => l == "(Wisp) APP ID empty");
    }

    [Fact]
    public void The_secret_never_reaches_the_log_or_the_data_directory()
    {
        using var c = new ClientWorld("http://127.0.0.1:9", w =>
        {
            w.initManually = true;
            w.isLogModeActive = true;
        });
        c.InitAndWait();
        Wisp.SendCustomEvent("e", "1");
        c.Step(5);
        c.Quit();
        Assert.DoesNotContain(c.Lines, l => l.Text.Contains(Collector.Secret, StringComparison.Ordinal));
        // The files are read after the shutdown, so whatever it writes is searched as well.
        foreach (var file in Directory.GetFiles(c.DataDir))
            Assert.DoesNotContain(Collector.Secret, File.ReadAllText(file));
        Assert.DoesNotContain(Collector.Secret, c.Wisp.Settings!.ToString());
    }

    [Fact]
    public async Task With_the_network_check_on_the_user_request_waits_for_a_connection()
    {
        await using var service = await Collector.StartAsync();
        using var c = new ClientWorld(service.Url, w =>
        {
            w.initManually = true;
            w.isNetworkCheckActive = true;
        });
        // The device goes offline before initialization starts, so the sequence stops at the
        // network check with its prompt showing. After 30 frames no user record may have arrived;
        // reconnecting resumes the same sequence without another Init call and sends exactly one.
        c.Device.IsConnected = false;
        c.Wisp.Init();
        c.Step(30);
        Assert.True(c.Wisp.Network._networkOfflinePrompt.IsAlive());
        Assert.Empty(service.Records("user"));
        c.Device.IsConnected = true;
        c.StepUntil(() => c.Wisp.IsInitialized, "the sequence to go on");
        Assert.Single(service.Records("user"));
    }
}
