using Ark.Roost.Audio;

namespace Game.Puzzle.Managers;

/// <summary>Where the level-wide sounds ("Success") play, as the level's decisions reach it. The level scene's reference manager is the one.</summary>
public interface ILevelSounds
{
    AudioPlayHelper? LevelSounds { get; }
}
