/*
 * Checks the two stacks of reusable waits in BetterWaitForSeconds, one for game time and one for
 * real time. A wait is taken from its stack, yielded by a routine, and goes back when it is asked
 * whether to keep waiting and its time is up. The counts of free waits are therefore the main
 * evidence. The stacks are static, so each test starts by creating a world, which refills them to
 * five.
 */
using System.Collections;
using Ark.Roost.Singletons;
using Engine;

namespace Roost.Tests.Singletons;

public class BetterWaitForSecondsTests
{
    sealed class Host : Component { }

    static IWait Take(bool realtime, float seconds) =>
        realtime ? BetterWaitForSeconds.WaitRealtime(seconds) : BetterWaitForSeconds.Wait(seconds);

    static int Free(bool realtime) => realtime ? BetterWaitForSeconds.FreeRealtimeCount : BetterWaitForSeconds.FreeCount;

    /// <summary>
    /// The callback runs when the routine gets past the wait, which lets a test see the frame on
    /// which the wait ended.
    /// </summary>
    static IEnumerator WaitThen(IWait wait, Action done)
    {
        yield return wait;
        done();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Six_waits_at_once_leave_six_on_the_stack(bool realtime)
    {
        var world = new World();
        var host = new GameObject("host").AddComponent<Host>();
        Assert.Equal(BetterWaitForSeconds.POOL_INITIAL_SIZE, Free(realtime));

        // Five waits come off the stack and the sixth is newly made. ToList matters: it takes them
        // once, where a lazy query would take new ones on each pass.
        var waits = Enumerable.Range(0, 6).Select(_ => Take(realtime, 1f)).ToList();
        Assert.Equal(0, Free(realtime));
        Assert.Equal(6, waits.Distinct().Count());
        int resumed = 0;
        foreach (var w in waits) host.StartRoutine(WaitThen(w, () => resumed++));

        // Three steps of 0.25 s make 0.75 s, short of the 1 s wait; the fourth reaches it exactly.
        for (int i = 0; i < 3; i++) world.Step(0.25f);
        Assert.Equal(0, resumed);
        Assert.Equal(0, Free(realtime));

        world.Step(0.25f); // the frame the time is up: back on the stack at once
        Assert.Equal(6, resumed);
        // The extra wait is kept too, so the stack grows from five to six.
        Assert.Equal(6, Free(realtime));
    }

    [Theory]
    [InlineData(false, 1f, true)]
    [InlineData(false, 0f, false)]
    [InlineData(true, 0f, true)]
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_do_not(bool realtime, float timeScale, bool expectDone)
    {
        var world = new World();
        var host = new GameObject("host").AddComponent<Host>();
        world.Clock.TimeScale = timeScale;
        bool done = false;
        host.StartRoutine(WaitThen(Take(realtime, 0.5f), () => done = true));

        // 60 frames are 1 s of real time, twice the wait. At time scale 0 no game time passes, so
        // the game-time wait is still pending while the real-time one is done.
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);

        Assert.Equal(expectDone, done);
    }

    [Fact]
    public void A_stopped_routine_keeps_its_wait_and_the_next_one_is_new()
    {
        var world = new World();
        var host = new GameObject("host").AddComponent<Host>();
        var routine = host.StartRoutine(WaitThen(BetterWaitForSeconds.Wait(0.1f), () => { }));
        host.StopRoutine(routine);
        for (int i = 0; i < 10; i++) world.Step(1 / 60f);

        // Ten frames are longer than the 0.1 s wait, but nothing asks a stopped routine's wait any
        // more, so it does not return and 5 − 1 = 4 are left.
        Assert.Equal(4, BetterWaitForSeconds.FreeCount);
    }

    [Fact]
    public void A_finished_wait_asked_again_goes_back_only_once()
    {
        var world = new World();
        var wait = BetterWaitForSeconds.Wait(0f);
        world.Step(1 / 60f);

        // The first question puts the wait back on the stack. Asking again and pooling it by hand
        // must add nothing, so the count is 5 and not 6 or 7.
        Assert.False(wait.KeepWaiting);
        Assert.False(wait.KeepWaiting);
        BetterWaitForSeconds.Pool(wait);
        Assert.Equal(5, BetterWaitForSeconds.FreeCount);
        // If one wait were on the stack twice, two routines could be handed the same object, and
        // these two takes would match.
        Assert.NotSame(BetterWaitForSeconds.Wait(1f), BetterWaitForSeconds.Wait(1f));
    }

    [Fact]
    public void A_new_world_starts_with_full_stacks()
    {
        _ = new World();
        // Seven takes empty the game-time stack and go two beyond it, so the five found afterwards
        // come from the new world.
        for (int i = 0; i < 7; i++) BetterWaitForSeconds.Wait(1f);
        _ = new World();
        Assert.Equal(5, BetterWaitForSeconds.FreeCount);
        Assert.Equal(5, BetterWaitForSeconds.FreeRealtimeCount);
    }
}
