/*
 * Checks that AudioClip cleans and copies its input and refuses bad sample rates, and that
 * AudioSynth produces clips of the asked length, level and pitch. Everything is judged from the
 * raw samples, so neither a world nor playback is involved.
 */
namespace Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void Clip_copies_and_cleans_its_samples()
    {
        // One valid value and three to clean: 2 is clamped to 1, NaN becomes 0 and -3 is clamped
        // to -1. Overwriting raw[0] afterwards shows that the clip holds its own copy.
        var raw = new[] { 0.5f, 2f, float.NaN, -3f };
        var clip = new AudioClip("Hit", raw, 8000);
        raw[0] = 0;

        Assert.Equal(new[] { 0.5f, 1f, 0f, -1f }, clip.Samples.ToArray());
        Assert.Equal(4 / 8000f, clip.Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-44100)]
    [InlineData(200000)]
    public void Bad_sample_rate_is_refused_with_a_clear_error(int frequency)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("Hit", new float[10], frequency));
        Assert.Contains("sample rate", e.Message);
    }

    /// <summary>
    /// Holds factories, not clips, so the theory can build each sound twice; the last value is the
    /// expected length in seconds. The jingle's four notes begin 0.1 s apart, so the last starts at
    /// 0.3 and rings for 0.16.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>, float> Made => new()
    {
        { "tone", () => AudioSynth.Tone("OnTap", 880, 0.12f), 0.12f },
        { "sweep", () => AudioSynth.Sweep("Swap", 300, 900, 0.3f, Waveform.Triangle), 0.3f },
        { "noise", () => AudioSynth.NoiseBurst("Hammer", 0.2f, 0.3f, 0.8f), 0.2f },
        { "jingle", () => AudioSynth.Arpeggio("Success", [523.25f, 659.25f, 783.99f, 1046.5f], 0.1f), 0.3f + 0.16f },
        { "loud mix", () => AudioSynth.Render("Loud", [new SynthVoice(0, 0.2f, 220, Volume: 1, Wave: Waveform.Square), new SynthVoice(0, 0.2f, 330, Volume: 1, Wave: Waveform.Saw)]), 0.2f },
    };

    [Theory]
    [MemberData(nameof(Made))]
    public void Synthesised_clips_last_as_asked_are_audible_stay_in_range_and_end_softly(string kind, Func<AudioClip> make, float length)
    {
        var clip = make();
        var s = clip.Samples;

        Assert.Equal(length, clip.Length, 2);
        float peak = 0;
        foreach (var x in s) peak = MathF.Max(peak, MathF.Abs(x));
        Assert.InRange(peak, 0.05f, 1f);
        Assert.True(MathF.Abs(s[^1]) < 0.01f, kind + " ends with a click");
        // A second build must match sample for sample, which also requires the noise to be
        // repeatable.
        Assert.Equal(s.ToArray(), make().Samples.ToArray());
    }

    [Theory]
    [InlineData(440f)]
    [InlineData(1000f)]
    public void Tone_has_the_asked_pitch(float frequency)
    {
        var clip = AudioSynth.Tone("A", frequency, 0.5f, Waveform.Sine, 0.5f, new Envelope(0, 0, 1, 0));
        var s = clip.Samples;
        // A sine crosses zero upwards once a cycle, so 440 Hz over 0.5 s gives about 220
        // crossings, and 218 to 222 pass.
        int rising = 0;
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0 && s[i] >= 0) rising++;

        Assert.InRange(rising, frequency * 0.5f - 2, frequency * 0.5f + 2);
    }

    [Fact]
    public void Sweep_rises_in_pitch()
    {
        var s = AudioSynth.Sweep("Up", 200, 800, 1f, envelope: new Envelope(0, 0, 1, 0)).Samples;

        static int Crossings(ReadOnlySpan<float> part)
        {
            int n = 0;
            for (int i = 1; i < part.Length; i++)
                if (part[i - 1] < 0 && part[i] >= 0) n++;
            return n;
        }

        // Both windows are 4410 samples long, so crossings compare pitch directly. The sweep's
        // ends differ fourfold, and asking for three leaves room for the change within each
        // window.
        Assert.True(Crossings(s[^4410..]) > 3 * Crossings(s[..4410]));
    }

    [Fact]
    public void Bad_synth_parameters_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioSynth.Tone("x", 0, 0.2f));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioSynth.Tone("x", 440, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioSynth.Tone("x", 440, 0.2f, sampleRate: 100));
    }
}
