using Engine;

namespace Ark.Roost.UI.Effects;

/// <summary>
/// Sets an animator's parameters by <see cref="AnimationType"/> instead of by name. The animator must have
/// one parameter per type; otherwise nothing is mapped and every set is a logged no-op.
/// </summary>
public class AnimationController : Component
{
    public Animator? animator;
    public readonly Dictionary<AnimationType, int> hashDictionary = new();

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        if (animator == null)
        {
            World.Log.Error("Animator is null");
            return;
        }
        SetupAnimationHashes();
    }

    protected virtual void SetupAnimationHashes()
    {
        var names = Enum.GetNames<AnimationType>();
        if (animator!.parameterCount != names.Length)
        {
            World.Log.Error("Animator parameter count is not equal to enum");
            return;
        }
        foreach (var type in Enum.GetValues<AnimationType>()) hashDictionary[type] = Animator.StringToHash(type.ToString());
    }

    public void SetTrigger(AnimationType type)
    {
        if (Id(type, out int id)) animator!.SetTrigger(id);
    }

    public void SetBool(AnimationType type, bool value)
    {
        if (Id(type, out int id)) animator!.SetBool(id, value);
    }

    public void SetInt(AnimationType type, int value)
    {
        if (Id(type, out int id)) animator!.SetInteger(id, value);
    }

    public void SetFloat(AnimationType type, float value)
    {
        if (Id(type, out int id)) animator!.SetFloat(id, value);
    }

    bool Id(AnimationType type, out int id)
    {
        if (animator != null && hashDictionary.TryGetValue(type, out id)) return true;
        id = 0;
        World.Log.Warning($"AnimationController on {Name}: {type} is not mapped to an animator parameter.");
        return false;
    }
}

/// <summary>Fires a sample of each kind when it starts.</summary>
public sealed class TestAnimation : AnimationController
{
    protected override void Start()
    {
        SetTrigger(AnimationType.Attack);
        SetFloat(AnimationType.Speed, 1.5f);
        SetInt(AnimationType.State, 0);
    }
}
