namespace Engine;

/// <summary>
/// Conditions under which a host that steps a fixed clock waits before the next frame, so work
/// that waits on the outside world (a network reply, say) costs no frames and a run plays the same
/// frames however fast the outside answers. A host that steps by real time ignores them.
/// </summary>
public sealed class FrameHolds
{
    readonly List<Func<bool>> _holds = new();

    public void Add(Func<bool> hold)
    {
        ArgumentNullException.ThrowIfNull(hold);
        if (!_holds.Contains(hold)) _holds.Add(hold);
    }

    public void Remove(Func<bool> hold) => _holds.Remove(hold);

    /// <summary>True while any condition holds.</summary>
    public bool IsHeld
    {
        get
        {
            for (int i = 0; i < _holds.Count; i++)
                if (_holds[i]()) return true;
            return false;
        }
    }
}
