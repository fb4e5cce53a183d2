namespace Engine;

/// <summary>The data directory or a store in it cannot be used; the message names the path and the reason.</summary>
public sealed class StorageException : IOException
{
    public StorageException(string path, string message, Exception? inner = null) : base(message, inner) => Path = path;

    /// <summary>The folder or file that could not be used.</summary>
    public string Path { get; }
}
