namespace Engine.Raylib.Tests.Support;

/// <summary>Tests that open a window share one display; they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
