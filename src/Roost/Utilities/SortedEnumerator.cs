using System.Collections;

namespace Ark.Roost.Utilities;

/// <summary>Routines kept by priority, handed out lowest priority first.</summary>
public sealed class SortedEnumerator
{
    SortedDictionary<int, IEnumerator>? _routines;

    /// <summary>True until the first listener is added (and again after <see cref="SetNull"/>).</summary>
    public bool IsNull => _routines == null;

    /// <summary>Stores the routine under <paramref name="order"/>, or the next free priority above it.</summary>
    public void AddListener(IEnumerator routine, int order)
    {
        ArgumentNullException.ThrowIfNull(routine);
        _routines ??= new SortedDictionary<int, IEnumerator>();
        while (_routines.ContainsKey(order)) order++;
        _routines[order] = routine;
    }

    /// <summary>The routines in ascending priority; empty when there are none.</summary>
    public IEnumerator[] GetInvocationList() => _routines == null ? Array.Empty<IEnumerator>() : _routines.Values.ToArray();

    /// <summary>The priorities in use, ascending.</summary>
    public int[] GetPriorities() => _routines == null ? Array.Empty<int>() : _routines.Keys.ToArray();

    public void SetNull() => _routines = null;
}
