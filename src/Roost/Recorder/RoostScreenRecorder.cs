using Ark.Roost.Singletons;

namespace Ark.Roost.Recorder;

/// <summary>How many screenshots and videos the recorder has taken; numbers the next file.</summary>
public sealed class RecorderData
{
    public int screenshotTakeCount;
    public int videoTakeCount;
}

/// <summary>The scene's recorder; the window's screenshot option does the recording on the desktop.</summary>
public class RoostScreenRecorder : Singleton<RoostScreenRecorder>
{
}
