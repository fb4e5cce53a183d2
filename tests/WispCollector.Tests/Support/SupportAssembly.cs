namespace Deckhold.Tests.Support;

/// <summary>The assembly the shared test support is compiled into.</summary>
static class SupportAssembly
{
    public const string Name = "WispCollector.Tests";
}
