/*
 * Opens raylib's audio device with native logging held and ALSA's own error printer off, then
 * reports a failure as one warning.
 */
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The sound output. Without a ready device (a headless display, no sound card) the game runs silent.</summary>
internal sealed class AudioDevice : IDisposable
{
    public bool Ready { get; private set; }

    public void Open(LogChannel log)
    {
        NativeLog.Hold();
        AlsaQuiet.Begin();
        try
        {
            RL.InitAudioDevice();
            Ready = RL.IsAudioDeviceReady();
        }
        finally
        {
            // In the finally block, so both are restored even if opening throws.
            AlsaQuiet.End();
            var held = NativeLog.Release();
            if (!Ready)
            {
                // Prefers the first held line mentioning a failure, else the last; with none held,
                // the warning gives no reason.
                var reason = held.FirstOrDefault(l => l.Contains("fail", StringComparison.OrdinalIgnoreCase)) ?? held.LastOrDefault();
                log.Warning("no audio device is ready; the game runs silent" + (reason != null ? $" ({reason})" : ""));
            }
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        Ready = false;
        RL.CloseAudioDevice();
    }
}
