using System.ComponentModel;
using System.Runtime.CompilerServices;
using Ark.Roost.Economy;
using Ark.Roost.UI;
using Engine;

namespace Ark.Roost.DebugSystems;

/// <summary>
/// The options the debug panel lists: its public methods are buttons, its public properties rows.
/// A world has at most one current instance, made at start-up of a debug build and kept in the
/// world's services, so two worlds in one process never share it.
/// </summary>
public sealed class DebugOptions : INotifyPropertyChanged
{
    readonly World _world;

    DebugOptions(World world) => _world = world;

    /// <summary>The current world's options, or none when it is not a debug build.</summary>
    public static DebugOptions? Current => World.CurrentOrNull?.Services.Find<DebugOptions>();

    /// <summary>Makes <paramref name="world"/>'s options (once) and registers them with its debug panel.</summary>
    public static DebugOptions Create(World world)
    {
        var options = world.Services.Find<DebugOptions>();
        if (options != null) return options;
        options = new DebugOptions(world);
        world.Services.Set(options);
        DebugPanel.Of(world).AddOptionContainer(options);
        return options;
    }

    public event PropertyChangedEventHandler? PropertyChanged;

    void OnPropertyChanged([CallerMemberName] string? propertyName = null) =>
        PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(propertyName));

    /// <summary>Deletes every stored preference: progress, money, settings, the analytics counters.</summary>
    public void ClearStoredPreferences()
    {
        _world.Log.Info("Clearing all stored preferences");
        _world.Prefs.DeleteAll();
        // What shows the balance reads it again: the counter, the booster buttons, the upgrade cards.
        var money = _world.Services.Get<EconomyEvents>().OnPlayerMoneyUpdate;
        money?.Invoke();
        foreach (var counter in _world.FindAll<CurrencyUI>()) counter.ShowBalance();
        OnPropertyChanged(string.Empty);
    }
}
