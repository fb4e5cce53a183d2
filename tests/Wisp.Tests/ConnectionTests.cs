/*
 * Checks that a client loses and repeats nothing when the service keeps dropping its connections,
 * by sending 40 events and counting what arrived.
 */
using WispSDK.Tests.Support;

namespace WispSDK.Tests;

public class ConnectionTests
{
    [Fact]
    public void Against_a_service_that_closes_after_every_reply_a_short_run_delivers_everything()
    {
        using var service = new RawService((path, _) => RawService.Usual(path) with { CloseAfter = TimeSpan.FromMilliseconds(40) });
        using var c = new ClientWorld(service.Url, w => w.initManually = true);
        c.InitAndWait();
        // The pauses stretch the run to at least 400 ms, so the 40 ms closes fall between sends.
        for (int i = 0; i < 40; i++)
        {
            Wisp.SendCustomEvent("e" + i, "1");
            c.Step();
            Thread.Sleep(10);
        }
        c.StepUntil(() => c.Wisp.Queue.InFlightCount == 0 && c.Wisp.Queue.requestQueue.Count == 0, "the posts");
        int failed = c.Wisp.Queue.failedRequestQueue.Count;
        c.Quit();
        Assert.Equal(0, failed);
        Assert.Equal(40, service.Bodies("/v2/data/event").Count);
        Assert.Single(service.Bodies("/v2/data/session"));
    }
}
