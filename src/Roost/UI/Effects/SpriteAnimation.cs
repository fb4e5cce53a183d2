using System.Collections;
using Ark.Roost.Singletons;
using Engine;

namespace Ark.Roost.UI.Effects;

/// <summary>A flip-book on an image: each sprite in turn, then the base sprite for a pause, over and over.</summary>
public sealed class SpriteAnimation : Component
{
    public Image? image;
    public Sprite? baseSprite;
    public Sprite[] Sprites = [];
    public float loopDelay = 1f;
    public float animSpeed = 0.1f;
    Routine? _loop;

    protected override void OnEnable()
    {
        image ??= GetComponent<Image>();
        if (image == null)
        {
            World.Log.Error($"SpriteAnimation on {Name} has no image to draw on.");
            return;
        }
        _loop = StartRoutine(Loop());
    }

    protected override void OnDisable() => StopRoutine(_loop);

    IEnumerator Loop()
    {
        // Without any positive time the loop would never yield a frame.
        if (Sprites.Length == 0 && loopDelay <= 0) yield break;
        while (true)
        {
            foreach (var sprite in Sprites)
            {
                image!.Sprite = sprite;
                yield return BetterWaitForSeconds.Wait(animSpeed);
            }
            image!.Sprite = baseSprite;
            yield return BetterWaitForSeconds.Wait(loopDelay);
        }
    }
}
