using Ark.Roost.UI.Layout;
using Engine;

namespace Game.Controls;

/// <summary>What the player last played with.</summary>
public enum InputKind
{
    /// <summary>Nothing yet in this run.</summary>
    Unknown,
    Pointer,
    Keys,
    Pad,
}

/// <summary>The input the player is using, kept for the world's whole run so a new level's hints start right.</summary>
public sealed class InputUse
{
    public InputKind Kind { get; private set; }

    public static InputUse Of(World world) => world.Services.Get<InputUse>();

    /// <summary>A press of the pointer, a key or a pad button this frame makes that the input in use.</summary>
    public void Observe(InputState input)
    {
        if (input.PointerDown) Kind = InputKind.Pointer;
        else if (input.AnyKeyDown && !input.KeysCaptured) Kind = InputKind.Keys;
        else if (input.AnyPadButtonDown) Kind = InputKind.Pad;
    }
}

/// <summary>Watches the input each frame for the hints (one per level scene).</summary>
public sealed class InputUseWatch : Component
{
    protected override void Update() => InputUse.Of(World).Observe(World.Input);
}

/// <summary>The hints' words for each input: a click for the mouse, the key or button to press otherwise.</summary>
public static class InputHints
{
    public static string Start(InputKind kind) => kind switch
    {
        InputKind.Pointer => "Click to start",
        InputKind.Keys => "Press Enter to start",
        InputKind.Pad => "Press A to start",
        _ => "Click or press Space to start",
    };

    public static string Hammer(InputKind kind) => kind switch
    {
        InputKind.Keys => "Press Enter to empty the marked holder",
        InputKind.Pad => "Press A to empty the marked holder",
        _ => "Click a holder to empty it",
    };

    public static string Swap(InputKind kind) => kind switch
    {
        InputKind.Keys => "Press Enter on two holders to swap them",
        InputKind.Pad => "Press A on two holders to swap them",
        _ => "Click two holders to swap them",
    };

    public static string FirstMove(InputKind kind) => kind switch
    {
        InputKind.Keys => "Move the stack with the arrows, drop it with Enter",
        InputKind.Pad => "Move the stack with the d-pad, drop it with A",
        _ => "Drag the stack and drop it on a holder",
    };
}

/// <summary>Keeps a hint's words on the input in use, changing them when the player changes input.</summary>
public sealed class InputHint : Component
{
    HintBox? _box;
    Label? _label;
    Func<InputKind, string> _words = InputHints.Start;
    InputKind? _shown;

    /// <summary>Words for a hint box.</summary>
    public InputHint Set(HintBox box, Func<InputKind, string> words)
    {
        _box = box;
        _words = words;
        _shown = null;
        return this;
    }

    /// <summary>Words for a plain label.</summary>
    public InputHint Set(Label label, Func<InputKind, string> words)
    {
        _label = label;
        _words = words;
        _shown = null;
        return this;
    }

    protected override void OnEnable() => Refresh();
    protected override void Update() => Refresh();

    void Refresh()
    {
        var kind = InputUse.Of(World).Kind;
        if (_shown == kind) return;
        _shown = kind;
        var text = _words(kind);
        if (_box != null) _box.SetText(text);
        else if (_label != null) _label.Text = text;
    }
}
