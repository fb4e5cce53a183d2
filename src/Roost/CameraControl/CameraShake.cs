/*
 * Shake stores the intensity and duration in fields, then starts a routine that counts the timer
 * down in game time and writes the noise's amplitude. Awake must have found or added that noise
 * first, or nothing moves. Replacing or disabling a shake stops its routine, so OnComplete comes
 * only after one that runs out.
 */
using System.Collections;
using Ark.Roost.Singletons;
using Engine;

namespace Ark.Roost.CameraControl;

/// <summary>
/// Shakes the virtual camera on its object through its noise: a smooth shake fades linearly from
/// its intensity to nothing over its duration, a hard one holds its intensity and then stops.
/// A new shake replaces the running one.
/// </summary>
public sealed class CameraShake : Component
{
    public CameraNoise? perlin;
    public float startingIntensity;
    public float shakeTimer;
    public float shakeTimerTotal;
    public Action? OnComplete;

    Routine? _shakeRoutine;

    protected override void Awake()
    {
        perlin = GetComponent<CameraNoise>() ?? GameObject.AddComponent<CameraNoise>();
        perlin.AmplitudeGain = 0;
    }

    public void Shake(float intensity, float frequency, float duration, bool isSmooth)
    {
        if (perlin != null) perlin.FrequencyGain = frequency;
        Shake(intensity, duration, isSmooth);
    }

    /// <summary>
    /// Leaves the frequency as it stands: 1 after a completed shake, since the routine resets it at
    /// its end.
    /// </summary>
    public void Shake(float intensity, float duration, bool isSmooth)
    {
        if (perlin != null) perlin.AmplitudeGain = intensity;
        startingIntensity = intensity;
        shakeTimer = shakeTimerTotal = duration;
        if (_shakeRoutine != null) StopRoutine(_shakeRoutine);
        _shakeRoutine = StartRoutine(ShakeRoutine(isSmooth));
    }

    IEnumerator ShakeRoutine(bool isSmooth)
    {
        while (true)
        {
            if (shakeTimer <= 0)
            {
                if (perlin != null)
                {
                    perlin.AmplitudeGain = 0;
                    perlin.FrequencyGain = 1;
                }
                // Cleared before the callback, so a shake started from OnComplete keeps its own
                // routine here.
                _shakeRoutine = null;
                OnComplete?.Invoke();
                yield break;
            }
            float dt = World.Clock.DeltaTime;
            shakeTimer -= dt;
            // A hard shake enters only on its last step, where t is 1 and the amplitude drops to
            // 0. A smooth one of intensity 2 over 1 s has 0.75 s left after 0.25 s, so t is 0.25
            // and the amplitude 1.5.
            if (isSmooth || shakeTimer <= 0)
            {
                float t = shakeTimerTotal > 0 ? Mathf.Clamp01(1 - shakeTimer / shakeTimerTotal) : 1;
                if (perlin != null) perlin.AmplitudeGain = startingIntensity * (1 - t);
            }
            yield return BetterWaitForSeconds.Wait(dt);
        }
    }

    protected override void OnDisable()
    {
        shakeTimer = 0;
        if (perlin != null) perlin.AmplitudeGain = 0;
        if (_shakeRoutine != null) StopRoutine(_shakeRoutine);
        _shakeRoutine = null;
    }
}
