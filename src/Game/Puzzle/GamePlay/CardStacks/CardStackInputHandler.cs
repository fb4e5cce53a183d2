using Ark.Roost.Utilities;
using Engine;
using Game.Puzzle.GamePlay.CardHolders;

namespace Game.Puzzle.GamePlay.CardStacks;

/// <summary>
/// The stack's side of a drag: it follows the pointer's x on the plane z = −1 within the drag
/// bound, lights the holder under the pointer, and on release picks the holder nearest the stack.
/// </summary>
public sealed class CardStackInputHandler : Component, IDraggable
{
    /// <summary>The stack drags on this plane, in front of the holders.</summary>
    public const float DragPlaneZ = -1f;
    static readonly WorldPlane DragPlane = WorldPlane.FromPoint(Vector3.UnitZ, new Vector3(0, 0, DragPlaneZ));

    /// <summary>Raised with the chosen holder when the stack is dropped.</summary>
    public Action<CardHolder?>? OnCardHolderSelected;
    public float smoothTime = 0.06f;

    CardHolder? _lastHitHolder;
    readonly List<CardHolder> _cardHoldersOnScene = new();
    float _refVelocity;

    protected override void OnEnable() => World.FindAll(_cardHoldersOnScene);

    /// <summary>A stack dealt again starts as a new one does: no holder lit, at rest.</summary>
    public void ResetForReuse()
    {
        _lastHitHolder = null;
        _refVelocity = 0;
    }

    public void OnDragStart(Vector3 vector3) { }

    public void OnDragging(float boundValue)
    {
        var camera = UsefulFunctions.MainCamera;
        if (camera == null) return;
        UpdateObjectPosition(camera.ScreenPointToRay(World.Input.PointerPosition), Transform, boundValue);
    }

    public void OnDragEnd(Vector3 mousePos, InputController inputController) => ThrowRay();

    public bool OnSteering(float targetX, float boundValue)
    {
        Follow(targetX, Transform, boundValue);
        var aimed = GetClosestHolder(new Vector3(targetX, 0, 0));
        return aimed == GetClosestHolder(Transform.Position);
    }

    public void OnSteerEnd() => UpdateHolderHighlight(null);

    void UpdateObjectPosition(Ray ray, Transform draggingObject, float xBoundValue)
    {
        if (!DragPlane.Raycast(ray, out float enter)) return;
        Follow(ray.GetPoint(enter).X, draggingObject, xBoundValue);
    }

    // The pointer's x on the drag plane, or where keys aim: the stack glides towards it within the bound.
    void Follow(float hitX, Transform draggingObject, float xBoundValue)
    {
        float targetX = Mathf.Clamp(hitX, -xBoundValue, xBoundValue);
        var position = draggingObject.Position;
        float newX = Mathf.SmoothDamp(position.X, targetX, ref _refVelocity, smoothTime, float.PositiveInfinity, World.Clock.DeltaTime);
        // The highlight follows the pointer itself, not the clamped stack.
        UpdateHolderHighlight(GetClosestHolder(new Vector3(hitX, 0, 0)));
        draggingObject.Position = position with { X = newX };
    }

    /// <summary>The holder whose x is nearest; the earlier one on a tie; none without holders.</summary>
    CardHolder? GetClosestHolder(Vector3 pos)
    {
        CardHolder? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var holder in _cardHoldersOnScene)
        {
            if (!holder.IsAlive()) continue;
            float d = MathF.Abs(holder.Transform.Position.X - pos.X);
            if (d < bestDistance)
            {
                best = holder;
                bestDistance = d;
            }
        }
        return best;
    }

    void UpdateHolderHighlight(CardHolder? hittedHolder)
    {
        if (_lastHitHolder != null && _lastHitHolder != hittedHolder) _lastHitHolder.highlight.SetActive(false);
        if (hittedHolder != null && hittedHolder != _lastHitHolder) hittedHolder.highlight.SetActive(true);
        _lastHitHolder = hittedHolder;
    }

    void ThrowRay()
    {
        var holder = GetClosestHolder(Transform.Position);
        UpdateHolderHighlight(holder);
        holder?.highlight.SetActive(false);
        OnCardHolderSelected?.Invoke(holder);
    }
}
