namespace Engine;

/// <summary>The world's random streams; each is seeded from the run's seed and drawn from by its own users only.</summary>
public enum RandomStream
{
    /// <summary>What the rules deal: the cards of random stacks, the shuffle booster's deal.</summary>
    Rules = 0,
    /// <summary>The built-in player's choices.</summary>
    Bot = 1,
    /// <summary>Everything cosmetic: particles, shakes, coin scatter, captions.</summary>
    Looks = 2,
}

public static class RandomStreams
{
    /// <summary>
    /// The seed of one stream of a run. The run's seed and the stream are mixed (SplitMix64's
    /// finaliser) so neighbouring run seeds and the streams of one run start far apart.
    /// </summary>
    public static int SeedOf(int runSeed, RandomStream stream)
    {
        ulong z = ((ulong)(uint)runSeed << 8 | (uint)stream) + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        // System.Random folds a negative seed onto its absolute value; a non-negative one keeps streams apart.
        return (int)(z & 0x7FFFFFFF);
    }
}
