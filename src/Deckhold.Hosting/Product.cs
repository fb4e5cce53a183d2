namespace Deckhold.Hosting;

/// <summary>
/// The names the product goes by where the layers below it ask to be told: the engine, the window
/// and the storage are the same for any game, so the host hands them these.
/// </summary>
public static class Product
{
    /// <summary>The window's title and the fault screen's.</summary>
    public const string Name = "Deckhold";
    /// <summary>The data folder under the user's local application data, when none is given.</summary>
    public const string DataFolderName = "Deckhold";
    /// <summary>The file in the data folder that one running copy holds locked.</summary>
    public const string LockFileName = "deckhold.lock";
    /// <summary>Set to 1, the window reads the left button once a frame instead of from the raw button events.</summary>
    public const string FrameButtonsVariable = "DECKHOLD_RAYLIB_BUTTONS";
}
