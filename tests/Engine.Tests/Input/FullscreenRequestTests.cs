/*
 * Checks that ScreenInfo holds a fullscreen toggle as a pending request until
 * TakeFullscreenRequest consumes it.
 */
namespace Engine.Tests.Input;

public class FullscreenRequestTests
{
    [Fact]
    public void A_request_waits_for_the_backend_and_asking_back_before_it_is_taken_cancels_it()
    {
        var screen = new ScreenInfo();
        screen.ToggleFullscreen();
        Assert.True(screen.FullscreenRequest);
        screen.ToggleFullscreen();
        Assert.Null(screen.FullscreenRequest);
        Assert.False(screen.TakeFullscreenRequest(out _));

        screen.ToggleFullscreen();
        Assert.True(screen.TakeFullscreenRequest(out bool on));
        Assert.True(on);
        Assert.False(screen.TakeFullscreenRequest(out _)); // taken once
        // With fullscreen now reported as on, a toggle asks for the opposite, so the pending value
        // is false and not null.
        screen.SetFullscreen(true);
        screen.ToggleFullscreen();
        Assert.False(screen.FullscreenRequest);
    }
}
