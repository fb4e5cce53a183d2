using Engine;

namespace Ark.Roost.Audio;

/// <summary>One row of a sound player's list: the name callers use and the clip it plays.</summary>
public sealed class AudioData
{
    public AudioData() { }

    public AudioData(string audioName, AudioClip? audioClip)
    {
        this.audioName = audioName;
        this.audioClip = audioClip;
    }

    public string audioName = "";
    public AudioClip? audioClip;
}
