using Ark.Roost.Singletons;
using Engine;

namespace Ark.Roost.UI;

/// <summary>A fixed set of coins (its direct children) that fly into the counter on an animated add.</summary>
public class MoneyIconGroup : Component
{
    public Transform? target;
    readonly List<MoneyIconAnimations> anims = new();
    bool _built;

    public IReadOnlyList<MoneyIconAnimations> Anims => anims;

    protected override void OnEnable() => Build();

    void Build()
    {
        if (_built) return;
        _built = true;
        foreach (var child in Transform.Children)
        {
            var anim = child.GameObject.GetComponent<MoneyIconAnimations>();
            if (anim == null) continue;
            anim.target = target;
            anims.Add(anim);
        }
    }

    /// <summary>Sends every coin off; each punches the counter and hides when it lands.</summary>
    public void Init()
    {
        Build();
        foreach (var anim in anims)
        {
            anim.GameObject.SetActive(true);
            anim.onComplete.RemoveAllListeners();
            var coin = anim;
            anim.onComplete.AddListener(() =>
            {
                if (target != null) CurrencyUI.Punch(target, 0.9f);
                coin.GameObject.SetActive(false);
            });
        }
        if (GameObject.ActiveInHierarchy)
            StartRoutine(Helper.InvokeAction(() =>
            {
                if (target != null && !target.GameObject.IsDestroyed) target.LocalScale = Vector3.One;
            }, 2.5f));
    }
}
