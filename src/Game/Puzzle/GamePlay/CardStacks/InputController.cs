using Ark.Roost.Audio;
using Ark.Roost.Haptic;
using Engine;

namespace Game.Puzzle.GamePlay.CardStacks;

/// <summary>Where an accepted press goes: to the card stack, or to the booster waiting for a target.</summary>
public enum InputType
{
    Gameplay = 0,
    Booster = 1,
}

/// <summary>
/// Reads the one pointer every frame and routes it by mode. In gameplay a press picks up the
/// stack, holding drags it and releasing drops it; in booster mode a press goes to the booster.
/// Keys and a gamepad drag the same way (<see cref="SteerTo"/>, <see cref="DropSteered"/>): a world x
/// stands in for the pointer's, behind the same gate, and the drop is the pointer's drop.
/// Switching the component off stops all pointer and key handling.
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

    /// <summary>A drop asked for by keys waits at most this long for the stack to reach the aimed holder.</summary>
    public const int MaxSteerDropFrames = 30;

    IDraggable? _draggable;
    bool _registered;
    // A press (and maybe its release) made while the stack was not yet taking moves, kept for when it does.
    bool _earlyHeld, _earlyDrop;
    float _earlyX;
    bool _steering, _steerDrop;
    float _steerX;
    int _steerDropFrames;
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

    /// <summary>Keys or a gamepad are taking the stack somewhere (picked up, not yet dropped).</summary>
    public bool IsSteering => _steering;

    /// <summary>The stack may be moved now: the gate a pointer press passes, and the pointer not busy with it.</summary>
    public bool AcceptsMove => IsActiveAndEnabled && isInputEnable && inputType == InputType.Gameplay && !World.Input.PointerHeld;

    /// <summary>
    /// Keys move the stack: the first call picks it up as a press would, then each frame it glides towards
    /// <paramref name="worldX"/> as a drag there would. False, and nothing happens, while moves are not taken.
    /// </summary>
    public bool SteerTo(float worldX)
    {
        if (!AcceptsMove) return false;
        if (!_steering || DraggableObject == null)
        {
            isOverUI = false;
            PickUp();
            if (DraggableObject == null) return false;
            _steering = true;
        }
        _steerX = worldX;
        return true;
    }

    /// <summary>
    /// Keys drop the stack over <paramref name="worldX"/>: it glides there and is dropped, by the pointer's
    /// rule, once it is over the aimed holder (or after <see cref="MaxSteerDropFrames"/>, where it is).
    /// </summary>
    public bool DropSteered(float worldX)
    {
        if (!SteerTo(worldX)) return false;
        if (!_steerDrop) _steerDropFrames = 0;
        _steerDrop = true;
        return true;
    }

    protected override void Awake()
    {
        var input = World.Input;
        _pressCondition = () => input.PointerDown && isInputEnable && input.TouchCount < 2;
        _holdCondition = () => input.PointerHeld && isInputEnable;
        _releaseCondition = () => input.PointerUp && isInputEnable;
    }

    /// <summary>A move made while the stack was not yet taking moves (a press still held, or a drag already let go) waits to be applied.</summary>
    public bool HasEarlyMove => _earlyHeld || _earlyDrop;

    protected override void Update()
    {
        KeepEarlyMove();
        OnTap(_pressCondition!);
        OnDrag(_holdCondition!);
        OnRelease(_releaseCondition!);
        OnSteer();
    }

    Vector3 PointerPosition => new(World.Input.PointerPosition, 0);

    // While a pass plays (or the stack pops in) a press on the play field is not thrown away: it is kept, and so
    // is where it is let go. Once the stack takes moves, a press still held picks it up and drags on from there,
    // and one already let go glides the stack to where it was let go and drops it, as the keys do.
    void KeepEarlyMove()
    {
        var input = World.Input;
        if (isInputEnable)
        {
            if (!HasEarlyMove) return;
            bool held = _earlyHeld && input.PointerHeld && !input.PointerDown, drop = _earlyDrop;
            float x = _earlyX;
            _earlyHeld = _earlyDrop = false;
            if (inputType != InputType.Gameplay) return;
            if (held)
            {
                isOverUI = false;
                _steering = _steerDrop = false;
                PickUp();
            }
            else if (drop) DropSteered(x);
            return;
        }
        if (!WillAcceptMove) return;
        if (input.PointerDown && input.TouchCount < 2 && !IsPointerOverInterface())
        {
            _earlyHeld = true;
            _earlyDrop = false;
        }
        if (_earlyHeld && input.PointerUp)
        {
            _earlyHeld = false;
            _earlyDrop = DragPlaneX(input.PointerPosition, out _earlyX);
        }
    }

    /// <summary>
    /// The stack will take moves once the move in flight (its cards going into a holder, the pass, the next
    /// stack's pop-in) has ended: a move made now is kept for then rather than thrown away. False while a booster,
    /// the level's banner or its end holds the input (those switch the component off or take the booster mode).
    /// </summary>
    public bool WillAcceptMove => IsActiveAndEnabled && !isInputEnable && inputType == InputType.Gameplay;

    // Where a screen point meets the plane the stack is dragged on, across.
    bool DragPlaneX(Vector2 screen, out float x)
    {
        x = 0;
        var camera = Ark.Roost.Utilities.UsefulFunctions.MainCamera;
        if (camera == null) return false;
        var ray = camera.ScreenPointToRay(screen);
        var plane = WorldPlane.FromPoint(Vector3.UnitZ, new Vector3(0, 0, CardStackInputHandler.DragPlaneZ));
        if (!plane.Raycast(ray, out float enter)) return false;
        x = ray.GetPoint(enter).X;
        return true;
    }

    void OnTap(Func<bool> inputCondition)
    {
        if (!inputCondition()) return;
        isOverUI = IsPointerOverInterface();
        if (inputType == InputType.Booster)
        {
            OnTappedOnBooster?.Invoke();
            return;
        }
        // The pointer takes over from keys; a drag it starts lights its own holder.
        if (_steering) DraggableObject?.OnSteerEnd();
        _steering = _steerDrop = false;
        PickUp();
    }

    void PickUp()
    {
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
        Drop(dragged);
    }

    void Drop(IDraggable dragged)
    {
        dragged.OnDragEnd(PointerPosition, this);
        DraggableObject = null;
        HapticManager.Haptic(HapticType.LightImpact);
    }

    void OnSteer()
    {
        if (!_steering) return;
        var dragged = DraggableObject;
        // A booster taking over, or the gate closing, ends the drag where the stack is, with nothing dropped.
        if (dragged == null || !isInputEnable || inputType != InputType.Gameplay)
        {
            dragged?.OnSteerEnd();
            DraggableObject = null;
            _steering = _steerDrop = false;
            return;
        }
        bool over = dragged.OnSteering(_steerX, boundOnXValue);
        if (!_steerDrop || (!over && ++_steerDropFrames < MaxSteerDropFrames)) return;
        _steering = _steerDrop = false;
        Drop(dragged);
    }

    protected override void OnDestroy()
    {
        if (!_registered) return;
        CardStack.OnCardTransferToHolderStart -= DisableInput;
        CardStackAnimationHandler.OnSpawnAnimComplete -= EnableInput;
        _registered = false;
    }
}
