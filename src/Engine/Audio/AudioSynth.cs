namespace Engine;

public enum Waveform { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// Loudness over a note's life: rise to full over <see cref="Attack"/>, fall to
/// <see cref="Sustain"/> (0..1) over <see cref="Decay"/>, hold, and fade out over the last
/// <see cref="Release"/> seconds of the note. Times in seconds.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A quick pluck: instant rise, fall to a third, soft tail.</summary>
    public static readonly Envelope Pluck = new(0.005f, 0.08f, 0.35f, 0.08f);
    /// <summary>Even tone with soft edges.</summary>
    public static readonly Envelope Soft = new(0.02f, 0.05f, 0.8f, 0.06f);
    /// <summary>A click or knock: all attack and fall.</summary>
    public static readonly Envelope Percussive = new(0.002f, 0.05f, 0f, 0.02f);

    /// <summary>Gain at <paramref name="t"/> seconds into a note of <paramref name="duration"/> seconds.</summary>
    public float Evaluate(float t, float duration)
    {
        if (t < 0 || t > duration) return 0f;
        float a = MathF.Max(Attack, 0f), d = MathF.Max(Decay, 0f), r = MathF.Max(Release, 0f);
        float s = Mathf.Clamp01(Sustain);
        float g;
        if (t < a) g = t / a;
        else if (t < a + d) g = 1f - (1f - s) * ((t - a) / d);
        else g = s;
        float left = duration - t;
        if (left < r)
        {
            float k = left / r;
            g *= k * k; // a squared fade sounds smoother than a straight one
        }
        return g;
    }
}

/// <summary>One sound of a synthesised clip: a waveform gliding from one pitch to another.</summary>
public readonly record struct SynthVoice(
    float Start,
    float Duration,
    float Frequency,
    float EndFrequency = 0f,
    Waveform Wave = Waveform.Sine,
    float Volume = 0.5f,
    Envelope? Shape = null,
    float Brightness = 1f)
{
    internal Envelope Env => Shape ?? Envelope.Soft;
    internal float To => EndFrequency > 0 ? EndFrequency : Frequency;
}

/// <summary>
/// Makes short sounds in code (taps, settles, whooshes, jingles): tones, pitch sweeps, noise
/// bursts and note sequences, each shaped by an envelope. Everything is deterministic, so the
/// same parameters always give the same samples.
/// </summary>
public static class AudioSynth
{
    public const int DefaultSampleRate = 44100;
    const float MaxDuration = 30f;

    /// <summary>The frequency of a MIDI note number (69 is A4 at 440 Hz, 60 is middle C).</summary>
    public static float NoteFrequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    public static AudioClip Tone(string name, float frequency, float duration, Waveform wave = Waveform.Sine,
        float volume = 0.5f, Envelope? envelope = null, int sampleRate = DefaultSampleRate) =>
        Render(name, [new SynthVoice(0, duration, frequency, 0, wave, volume, envelope ?? Envelope.Pluck)], sampleRate);

    /// <summary>A glide from one pitch to another (evenly in musical steps, which sounds natural).</summary>
    public static AudioClip Sweep(string name, float fromFrequency, float toFrequency, float duration,
        Waveform wave = Waveform.Sine, float volume = 0.5f, Envelope? envelope = null, int sampleRate = DefaultSampleRate) =>
        Render(name, [new SynthVoice(0, duration, fromFrequency, toFrequency, wave, volume, envelope ?? Envelope.Soft)], sampleRate);

    /// <summary>
    /// A burst of noise; <paramref name="brightness"/> 0..1 runs from a dull thud to a bright hiss.
    /// </summary>
    public static AudioClip NoiseBurst(string name, float duration, float brightness = 0.5f, float volume = 0.5f,
        Envelope? envelope = null, int sampleRate = DefaultSampleRate) =>
        Render(name, [new SynthVoice(0, duration, 0, 0, Waveform.Noise, volume, envelope ?? Envelope.Percussive, brightness)], sampleRate);

    /// <summary>Notes one after another, each <paramref name="noteDuration"/> long (a jingle or chime).</summary>
    public static AudioClip Arpeggio(string name, ReadOnlySpan<float> frequencies, float noteDuration,
        Waveform wave = Waveform.Triangle, float volume = 0.4f, Envelope? envelope = null, int sampleRate = DefaultSampleRate)
    {
        var voices = new SynthVoice[frequencies.Length];
        for (int i = 0; i < frequencies.Length; i++)
            voices[i] = new SynthVoice(i * noteDuration, noteDuration * 1.6f, frequencies[i], 0, wave, volume, envelope ?? Envelope.Pluck);
        return Render(name, voices, sampleRate);
    }

    /// <summary>Mixes the voices into one clip as long as the last voice ends; loud mixes are softly limited.</summary>
    public static AudioClip Render(string name, ReadOnlySpan<SynthVoice> voices, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate < 8000 || sampleRate > AudioClip.MaxFrequency)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Synthesised clips need 8000..{AudioClip.MaxFrequency} Hz.");
        float end = 0;
        foreach (var v in voices)
        {
            if (!(v.Duration > 0) || v.Duration > MaxDuration || !(v.Start >= 0) || v.Start > MaxDuration)
                throw new ArgumentOutOfRangeException(nameof(voices), $"A voice must start at 0..{MaxDuration} s and last 0..{MaxDuration} s.");
            if (v.Wave != Waveform.Noise && !(v.Frequency > 0))
                throw new ArgumentOutOfRangeException(nameof(voices), "A pitched voice needs a frequency above 0 Hz.");
            end = MathF.Max(end, v.Start + v.Duration);
        }
        var samples = new float[(int)MathF.Ceiling(end * sampleRate)];
        uint seed = 0x9E3779B9u;
        foreach (var v in voices) AddVoice(samples, v, sampleRate, ref seed);
        Limit(samples);
        return new AudioClip(name, samples, sampleRate);
    }

    static void AddVoice(float[] into, SynthVoice v, int rate, ref uint seed)
    {
        int first = (int)(v.Start * rate);
        int count = Math.Min((int)(v.Duration * rate), into.Length - first);
        var env = v.Env;
        float from = v.Frequency, to = v.To;
        bool glide = from > 0 && to > 0 && MathF.Abs(to - from) > 1e-3f;
        float logRatio = glide ? MathF.Log(to / from) : 0f;
        // One-pole low-pass: a duller noise keeps less of each new sample.
        float keep = 0.02f + 0.98f * Mathf.Clamp01(v.Brightness);
        float filtered = 0;
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / rate;
            float s;
            if (v.Wave == Waveform.Noise)
            {
                seed ^= seed << 13;
                seed ^= seed >> 17;
                seed ^= seed << 5;
                float white = seed / (float)uint.MaxValue * 2f - 1f;
                filtered += (white - filtered) * keep;
                s = filtered;
            }
            else
            {
                float f = glide ? from * MathF.Exp(logRatio * (t / v.Duration)) : from;
                phase += f / rate;
                phase -= Math.Floor(phase);
                s = Wave(v.Wave, (float)phase);
            }
            into[first + i] += s * v.Volume * env.Evaluate(t, v.Duration);
        }
    }

    static float Wave(Waveform w, float p) => w switch
    {
        Waveform.Sine => MathF.Sin(p * MathF.Tau),
        Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
        // A rounded square: hard edges sound harsh on short effects.
        Waveform.Square => MathF.Tanh(MathF.Sin(p * MathF.Tau) * 4f),
        Waveform.Saw => 2f * p - 1f,
        _ => 0f
    };

    static void Limit(float[] samples)
    {
        float peak = 0;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak <= 0.95f) return;
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.95f * MathF.Tanh(samples[i] / peak * 1.5f) / MathF.Tanh(1.5f);
    }
}
