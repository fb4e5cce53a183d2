using WispCollector;
using WispSDK.Tests.Support;

namespace WispSDK.Tests;

public class HostileServiceTests
{
    [Theory]
    [InlineData(CollectorMode.Fail)]
    [InlineData(CollectorMode.Hang)]
    [InlineData(CollectorMode.Garbage)]
    [InlineData(CollectorMode.Close)]
    [InlineData(CollectorMode.Huge)]
    public async Task Nothing_is_lost_nothing_throws_and_nothing_arrives_twice(CollectorMode mode)
    {
        await using var service = await Collector.StartAsync();
        using var c = new ClientWorld(service.Url, w =>
        {
            w.initManually = true;
            w.RequestTimeout = TimeSpan.FromSeconds(1);
        });
        c.InitAndWait();
        service.Options.Mode = mode;
        for (int i = 0; i < 5; i++) Wisp.SendCustomEvent("e" + i, "1");
        var until = DateTime.UtcNow.AddSeconds(1.5);
        while (DateTime.UtcNow < until)
        {
            c.Step();
            Thread.Sleep(2);
        }
        service.Options.Mode = CollectorMode.Normal;
        c.StepUntil(() => service.Records("event").Count == 5, "every event", seconds: 20);
        c.Step(30);
        c.Quit();
        Assert.Equal(5, service.Records("event").Count);
        Assert.Equal(0, service.Store.Duplicates());
        Assert.DoesNotContain(c.Lines, l => l.Type == Engine.LogType.Exception);
    }
}
