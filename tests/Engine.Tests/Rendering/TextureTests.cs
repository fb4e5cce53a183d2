using Engine;

namespace Engine.Tests;

public class TextureTests
{
    [Fact]
    public async Task A_texture_painted_on_use_paints_once_at_its_first_read_and_readers_on_other_threads_see_the_whole_picture()
    {
        int paints = 0;
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var tex = new Texture("lazy", 4, 2, t =>
        {
            Interlocked.Increment(ref paints);
            t.SetPixel(0, 0, Color.White);
            started.Set();
            release.Wait();
            // The painter reads its own pixels back while painting.
            t.SetPixel(3, 1, t.GetPixel(0, 0));
        });
        Assert.False(tex.IsPainted);
        Assert.Equal(1, tex.Version);
        Assert.Equal(0, paints);

        var painter = Task.Run(() => tex.Pixels);
        started.Wait();
        // Written last by the painter: a reader that did not wait would see it clear.
        var reader = Task.Run(() => tex.GetPixel(3, 1));
        release.Set();

        Assert.Equal(Color.White, await reader);
        Assert.Same(await painter, tex.Pixels);
        tex.EnsurePainted();
        Assert.Equal(1, paints);
        Assert.True(tex.IsPainted);
        Assert.Equal(1, tex.Version);
    }
}
