namespace Ark.Roost.Utilities;

/// <summary>Home for remote-configuration helpers; none are needed yet.</summary>
public static class RemoteExtensions { }
