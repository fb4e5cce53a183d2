namespace Engine;

/// <summary>A mono sound: float samples in −1..1 at <see cref="Frequency"/> samples a second.</summary>
public sealed class AudioClip
{
    public const int MaxFrequency = 192000;
    readonly float[] _samples;

    /// <summary>Copies <paramref name="samples"/>; values outside −1..1 are clipped, non-numbers become silence.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (frequency <= 0 || frequency > MaxFrequency)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"A clip's sample rate must be 1..{MaxFrequency} Hz.");
        Name = name;
        Frequency = frequency;
        _samples = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            _samples[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
    }

    public string Name { get; }
    public int Frequency { get; }
    public int Channels => 1;
    public int SampleCount => _samples.Length;
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Seconds the clip lasts at normal pitch.</summary>
    public float Length => (float)_samples.Length / Frequency;

    public override string ToString() => Name;
}
