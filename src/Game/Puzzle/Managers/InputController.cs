using Ark.Roost.Audio;
using Ark.Roost.Haptic;
using Engine;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Puzzle.Interfaces;

namespace Game.Puzzle.Managers;

/// <summary>Where an accepted press goes: to the card stack, or to the booster waiting for a target.</summary>
public enum InputType
{
    Gameplay = 0,
    Booster = 1,
}

/// <summary>
/// Reads the one pointer every frame and routes it by mode. In gameplay a press picks up the
/// stack, holding drags it and releasing drops it; in booster mode a press goes to the booster.
/// Switching the component off stops all pointer handling.
/// </summary>
public sealed class InputController : Component
{
    public const float DefaultBoundOnX = 2.5f;

    public InputType inputType = InputType.Gameplay;
    public float boundOnXValue = DefaultBoundOnX;
    /// <summary>Pointer handling allowed; opens when a stack has appeared, closes when it moves into a holder.</summary>
    public bool isInputEnable;
    /// <summary>The last press began over an interface element.</summary>
    public bool isOverUI;

    public Action? OnTappedOnGameplay;
    public Action? OnTappedOnBooster;

    public float BoundOnXValue => boundOnXValue;
    public AudioPlayHelper? InputAudios { get; private set; }

    IDraggable? _draggable;
    bool _registered;
    Func<bool>? _pressCondition, _holdCondition, _releaseCondition;

    /// <summary>The object being dragged, or none (a destroyed stack counts as none).</summary>
    public IDraggable? DraggableObject
    {
        get => _draggable is Component c && !c.IsAlive() ? null : _draggable;
        set => _draggable = value;
    }

    public void Init()
    {
        InputAudios = GetComponent<AudioPlayHelper>();
        if (_registered) return;
        CardStack.OnCardTransferToHolderStart += DisableInput;
        CardStackAnimationHandler.OnSpawnAnimComplete += EnableInput;
        _registered = true;
    }

    public void EnableInput() => isInputEnable = true;
    public void DisableInput() => isInputEnable = false;

    protected override void Awake()
    {
        var input = World.Input;
        _pressCondition = () => input.PointerDown && isInputEnable && input.TouchCount < 2;
        _holdCondition = () => input.PointerHeld && isInputEnable;
        _releaseCondition = () => input.PointerUp && isInputEnable;
    }

    protected override void Update()
    {
        OnTap(_pressCondition!);
        OnDrag(_holdCondition!);
        OnRelease(_releaseCondition!);
    }

    Vector3 PointerPosition => new(World.Input.PointerPosition, 0);

    void OnTap(Func<bool> inputCondition)
    {
        if (!inputCondition()) return;
        isOverUI = IsPointerOverInterface();
        if (inputType == InputType.Booster)
        {
            OnTappedOnBooster?.Invoke();
            return;
        }
        if (!isOverUI) InputAudios?.PlayAudio("OnTap");
        DraggableObject = World.FindFirst<CardStackInputHandler>();
        OnTappedOnGameplay?.Invoke();
        DraggableObject?.OnDragStart(PointerPosition);
    }

    // What the interface hit when it took this frame's press counts too: a press that hides its own
    // target (the start overlay) still began over the interface.
    bool IsPointerOverInterface() => World.Ui.Pointer.PointerCurrentRaycast != null || World.Ui.IsPointerOverInterface;

    void OnDrag(Func<bool> inputCondition)
    {
        if (!inputCondition() || isOverUI || inputType != InputType.Gameplay) return;
        DraggableObject?.OnDragging(boundOnXValue);
    }

    void OnRelease(Func<bool> inputCondition)
    {
        if (!inputCondition() || isOverUI) return;
        var dragged = DraggableObject;
        if (dragged == null || inputType == InputType.Booster) return;
        dragged.OnDragEnd(PointerPosition, this);
        DraggableObject = null;
        HapticManager.Haptic(HapticType.LightImpact);
    }

    protected override void OnDestroy()
    {
        if (!_registered) return;
        CardStack.OnCardTransferToHolderStart -= DisableInput;
        CardStackAnimationHandler.OnSpawnAnimComplete -= EnableInput;
        _registered = false;
    }
}
