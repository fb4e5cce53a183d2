using Engine;

namespace Ark.Roost.Audio;

/// <summary>
/// Answers every press on the scene's interface with the "Click" sound at the buttons' volume: a button, a
/// switch, a panel's backdrop, a locked level, by pointer or by keys. Elements that sound their own press
/// (they carry <see cref="PlaysOwnClick"/>) are left to it. Muted with the rest of the game's sound.
/// </summary>
public sealed class InterfaceClickSound : Component
{
    public const string ClickName = "Click";
    public const float Volume = 35f;

    AudioPlayHelper? _player;
    Action<GameObject>? _onPressed;

    protected override void Awake() => _player = GetComponent<AudioPlayHelper>();

    protected override void OnEnable()
    {
        _onPressed ??= OnPressed;
        World.Ui.Pressed += _onPressed;
    }

    protected override void OnDisable() => World.Ui.Pressed -= _onPressed;

    void OnPressed(GameObject target)
    {
        for (var t = target.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<PlaysOwnClick>() != null) return;
        _player?.PlayAudio(ClickName, Volume);
    }
}

/// <summary>Marks an element whose press plays its own click (a booster button), so the interface's does not sound twice.</summary>
public sealed class PlaysOwnClick : Component
{
}
