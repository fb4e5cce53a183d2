/*
 * Checks the idle cost of the client: once its one record is delivered and the queue has settled,
 * 600 more frames must add no managed allocation on the test thread.
 */
using WispSDK.Tests.Support;

namespace WispSDK.Tests;

public class AllocationTests
{
    [Fact]
    public async Task A_ready_client_with_nothing_to_send_allocates_nothing_per_frame()
    {
        await using var service = await Collector.StartAsync();
        using var c = new ClientWorld(service.Url, w => w.initManually = true);
        c.InitAndWait();
        Wisp.SendProgressionData(LevelEvent.Start, null);
        c.StepUntil(() => service.Records("progression").Count == 1 && c.Wisp.Queue.InFlightCount == 0, "the start record");
        c.Step(120); // the queue file written, sampling under way
        // The counter is per thread, so no await may come between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        c.Step(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
