using Engine;

namespace Ark.Roost.Collectibles;

/// <summary>One link of a carried chain; its model holder is what bounces in the wave.</summary>
public sealed class StackObject : Component
{
    public Transform? modelHolder;
    public int stackIndex;

    Transform Model => modelHolder ?? Transform;

    /// <summary>After <paramref name="delay"/> seconds, swells to 1.5 and settles back to 1.</summary>
    public void CollectAnimation(float delay)
    {
        var model = Model;
        model.ScaleTo(1.5f, 0.15f).SetDelay(delay).SetEase(Ease.InQuart)
            .OnComplete(() => model.ScaleTo(1f, 0.15f).SetEase(Ease.OutQuart));
    }

    public void KillTweens()
    {
        Model.KillTweens();
        Transform.KillTweens();
    }

    public void Pop() => GameObject.Destroy(GameObject);
}
