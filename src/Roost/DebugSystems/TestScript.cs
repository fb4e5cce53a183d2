using Ark.Roost.Audio;
using Engine;

namespace Ark.Roost.DebugSystems;

/// <summary>A key-driven sound check: X plays "Tap" looped, C plays "Hit" once, Z stops the looped one.</summary>
public class TestScript : Component
{
    public AudioPlayHelper? audioPlayHelper;
    public AudioSource? loopedAudio;

    protected override void Start() => audioPlayHelper = GetComponent<AudioPlayHelper>();

    protected override void Update()
    {
        var input = World.Input;
        // Keys typed into the open debug panel are the panel's.
        if (audioPlayHelper == null || input.KeysCaptured) return;
        if (input.GetKeyDown(Key.X)) loopedAudio = audioPlayHelper.PlayAudio("Tap", true);
        if (input.GetKeyDown(Key.C)) audioPlayHelper.PlayAudio("Hit");
        if (input.GetKeyDown(Key.Z)) loopedAudio?.Stop();
    }
}
