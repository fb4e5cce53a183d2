using Ark.Roost.Audio;
using Engine;

namespace Game.Sounds;

/// <summary>
/// The game's sounds, made in code the first time a world asks for them and kept for the process:
/// a clip never changes, so every world plays the same ones. Scene builders give each sound player
/// the names it needs with <see cref="Fill"/>.
/// </summary>
public static class GameSounds
{
    public const string OnTap = "OnTap";
    public const string CardTransition = "CardTransition";
    public const string CardSettle = "CardSettle";
    public const string Collect = "Collect";
    public const string Success = "Success";
    public const string Click = "Click";
    public const string Hammer = "Hammer";
    public const string Shuffle = "Shuffle";
    public const string Swap = "Swap";
    public const string Tap = "Tap";
    public const string Hit = "Hit";
    public const string Coin = "Coin";
    public const string Fail = "Fail";
    public const string Warning = "Warning";

    /// <summary>Every sound name the game plays.</summary>
    public static IReadOnlyList<string> Names { get; } =
        [OnTap, CardTransition, CardSettle, Collect, Success, Click, Hammer, Shuffle, Swap, Tap, Hit, Coin, Fail, Warning];

    /// <summary>The clip of <paramref name="name"/> in <paramref name="world"/>, or null for a name the game does not have.</summary>
    public static AudioClip? Get(World world, string name)
    {
        _ = world;
        return Clips.Value.GetValueOrDefault(name);
    }

    // Immutable, so shared: synthesising them once per world cost every run (and the level forge
    // runs thousands side by side) a few milliseconds and most of its allocation.
    static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> Clips = new(() => Build(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Adds the named sounds (every sound when none is named) to <paramref name="helper"/>'s list,
    /// skipping names it already has; an unknown name is logged and skipped.
    /// </summary>
    public static AudioPlayHelper Fill(AudioPlayHelper helper, params ReadOnlySpan<string> names)
    {
        if (names.IsEmpty)
        {
            foreach (var name in Names) Add(helper, name);
        }
        else
        {
            foreach (var name in names) Add(helper, name);
        }
        return helper;
    }

    static void Add(AudioPlayHelper helper, string name)
    {
        var clip = Get(helper.World, name);
        if (clip == null)
        {
            helper.World.Log.Error($"The game has no sound \"{name}\"", helper);
            return;
        }
        if (helper.GetAudio(name) != null) return;
        helper.AudioDataList.Add(new AudioData(name, clip));
    }

    static float Note(int midi) => AudioSynth.NoteFrequency(midi);

    static Dictionary<string, AudioClip> Build()
    {
        var thump = new Envelope(0.002f, 0.18f, 0.15f, 0.08f);
        var punch = new Envelope(0.002f, 0.08f, 0.2f, 0.04f);
        var swell = new Envelope(0.03f, 0.06f, 0.7f, 0.08f);
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal)
        {
            // A light upward blip: the finger touched the table.
            [OnTap] = AudioSynth.Render(OnTap,
            [
                new SynthVoice(0f, 0.07f, 660f, 990f, Waveform.Sine, 0.45f, Envelope.Pluck),
                new SynthVoice(0f, 0.05f, 1320f, 1980f, Waveform.Triangle, 0.08f, Envelope.Pluck),
            ]),
            // A rising swish as a card flies over.
            [CardTransition] = AudioSynth.Render(CardTransition,
            [
                new SynthVoice(0f, 0.16f, 0f, 0f, Waveform.Noise, 0.22f, swell, 0.55f),
                new SynthVoice(0.01f, 0.13f, 420f, 840f, Waveform.Sine, 0.3f, Envelope.Soft),
            ]),
            // A soft wooden knock as a card lands.
            [CardSettle] = AudioSynth.Render(CardSettle,
            [
                new SynthVoice(0f, 0.09f, 260f, 200f, Waveform.Triangle, 0.55f, Envelope.Percussive),
                new SynthVoice(0f, 0.05f, 0f, 0f, Waveform.Noise, 0.3f, Envelope.Percussive, 0.15f),
            ]),
            // A quick bright sparkle for a blasted run.
            [Collect] = AudioSynth.Arpeggio(Collect, [Note(84), Note(88), Note(91), Note(96)], 0.05f, Waveform.Triangle, 0.35f),
            // A rising major jingle ending on a held chord.
            [Success] = AudioSynth.Render(Success,
            [
                new SynthVoice(0.00f, 0.16f, Note(72), 0f, Waveform.Triangle, 0.35f, Envelope.Pluck),
                new SynthVoice(0.12f, 0.16f, Note(76), 0f, Waveform.Triangle, 0.35f, Envelope.Pluck),
                new SynthVoice(0.24f, 0.16f, Note(79), 0f, Waveform.Triangle, 0.35f, Envelope.Pluck),
                new SynthVoice(0.36f, 0.50f, Note(84), 0f, Waveform.Triangle, 0.30f, Envelope.Soft),
                new SynthVoice(0.36f, 0.50f, Note(76), 0f, Waveform.Sine, 0.18f, Envelope.Soft),
                new SynthVoice(0.36f, 0.50f, Note(79), 0f, Waveform.Sine, 0.18f, Envelope.Soft),
            ]),
            // A crisp button tick.
            [Click] = AudioSynth.Render(Click,
            [
                new SynthVoice(0f, 0.025f, 1800f, 0f, Waveform.Square, 0.3f, Envelope.Percussive),
                new SynthVoice(0f, 0.015f, 0f, 0f, Waveform.Noise, 0.2f, Envelope.Percussive, 0.9f),
            ]),
            // A heavy falling thud with a little metal ring.
            [Hammer] = AudioSynth.Render(Hammer,
            [
                new SynthVoice(0f, 0.30f, 150f, 55f, Waveform.Sine, 0.7f, thump),
                new SynthVoice(0f, 0.18f, 0f, 0f, Waveform.Noise, 0.45f, thump, 0.2f),
                new SynthVoice(0.01f, 0.14f, 1250f, 0f, Waveform.Triangle, 0.12f, Envelope.Pluck),
            ]),
            // Cards riffled: a run of short ticks over a soft rise.
            [Shuffle] = AudioSynth.Render(Shuffle,
            [
                new SynthVoice(0.000f, 0.03f, 0f, 0f, Waveform.Noise, 0.35f, Envelope.Percussive, 0.8f),
                new SynthVoice(0.045f, 0.03f, 0f, 0f, Waveform.Noise, 0.30f, Envelope.Percussive, 0.7f),
                new SynthVoice(0.090f, 0.03f, 0f, 0f, Waveform.Noise, 0.35f, Envelope.Percussive, 0.8f),
                new SynthVoice(0.135f, 0.03f, 0f, 0f, Waveform.Noise, 0.30f, Envelope.Percussive, 0.7f),
                new SynthVoice(0.180f, 0.03f, 0f, 0f, Waveform.Noise, 0.35f, Envelope.Percussive, 0.8f),
                new SynthVoice(0.225f, 0.03f, 0f, 0f, Waveform.Noise, 0.30f, Envelope.Percussive, 0.7f),
                new SynthVoice(0f, 0.30f, 300f, 600f, Waveform.Triangle, 0.12f, Envelope.Soft),
            ]),
            // Up and back down: two things trade places.
            [Swap] = AudioSynth.Render(Swap,
            [
                new SynthVoice(0f, 0.12f, 500f, 750f, Waveform.Sine, 0.35f, Envelope.Soft),
                new SynthVoice(0.10f, 0.12f, 750f, 500f, Waveform.Sine, 0.35f, Envelope.Soft),
            ]),
            // A short wood tap; it is played looped, so it is kept tight.
            [Tap] = AudioSynth.Render(Tap,
            [
                new SynthVoice(0f, 0.05f, 520f, 0f, Waveform.Triangle, 0.5f, Envelope.Percussive),
                new SynthVoice(0f, 0.02f, 0f, 0f, Waveform.Noise, 0.2f, Envelope.Percussive, 0.4f),
            ]),
            // A punchy falling hit.
            [Hit] = AudioSynth.Render(Hit,
            [
                new SynthVoice(0f, 0.14f, 320f, 90f, Waveform.Sine, 0.6f, punch),
                new SynthVoice(0f, 0.08f, 0f, 0f, Waveform.Noise, 0.35f, punch, 0.5f),
            ]),
            // A bright two-note chime: a coin lands on the counter.
            [Coin] = AudioSynth.Render(Coin,
            [
                new SynthVoice(0f, 0.08f, Note(88), 0f, Waveform.Triangle, 0.28f, Envelope.Pluck),
                new SynthVoice(0.055f, 0.22f, Note(95), 0f, Waveform.Sine, 0.3f, Envelope.Pluck),
                new SynthVoice(0.055f, 0.16f, Note(107), 0f, Waveform.Sine, 0.07f, Envelope.Pluck),
            ]),
            // Three falling notes ending low and soft: the level is lost.
            [Fail] = AudioSynth.Render(Fail,
            [
                new SynthVoice(0.00f, 0.20f, Note(67), 0f, Waveform.Triangle, 0.33f, Envelope.Pluck),
                new SynthVoice(0.18f, 0.20f, Note(63), 0f, Waveform.Triangle, 0.33f, Envelope.Pluck),
                new SynthVoice(0.36f, 0.60f, Note(60), Note(58), Waveform.Triangle, 0.3f, Envelope.Soft),
                new SynthVoice(0.36f, 0.60f, Note(48), Note(46), Waveform.Sine, 0.2f, Envelope.Soft),
            ]),
            // A soft low double pulse: a pile is one stack from the line.
            [Warning] = AudioSynth.Render(Warning,
            [
                new SynthVoice(0.00f, 0.09f, Note(57), 0f, Waveform.Square, 0.16f, Envelope.Pluck),
                new SynthVoice(0.14f, 0.09f, Note(57), 0f, Waveform.Square, 0.16f, Envelope.Pluck),
            ]),
        };
        return clips;
    }
}
