using System.Collections;
using Ark.Roost.Singletons;
using Engine;

namespace Ark.Roost.UI.Effects;

/// <summary>
/// Pop-up toasts: each message takes the next holder of a fixed ring, rises a quarter of the screen while it
/// grows (from the screen's middle, or from where the scene puts its messages), stays a moment and fades. A
/// message that comes round to a busy holder cuts the earlier one short.
/// </summary>
public sealed class MessageSender : Singleton<MessageSender>
{
    public List<RectTransform> messageHolders = new();
    public float scaleUpDuration = 0.35f;
    public float alphaDuration = 0.35f;
    public float waitTime = 1f;
    public AnimationCurve animationCurve = TapFeedback.LinearCurve();
    public int cursor;
    /// <summary>Where a message starts, in its canvas's units from the middle of the screen.</summary>
    public Vector2 origin;
    /// <summary>How far it rises, as a part of the screen's height.</summary>
    public float rise = 0.25f;
    /// <summary>The size a message grows to (a narrow place shows it smaller).</summary>
    public float fullScale = 1f;

    /// <summary>
    /// Where the scene wants its messages: from <paramref name="from"/> (canvas units from the screen's middle),
    /// rising <paramref name="riseShare"/> of the screen's height, at most <paramref name="scale"/> in size. A
    /// scene sets it when it starts, as the messages' canvas outlives it.
    /// </summary>
    public void Place(Vector2 from, float riseShare, float scale = 1f)
    {
        origin = from;
        rise = riseShare;
        fullScale = scale;
    }

    List<Holder>? _messageHolders;

    sealed class Holder(AlphaGroup group, Label? text, RectTransform rect)
    {
        public readonly AlphaGroup Group = group;
        public readonly Label? Text = text;
        public readonly RectTransform Rect = rect;
        public Routine? Animation;
    }

    /// <summary>The text a holder shows now, or null (for tests and tools).</summary>
    public string? TextOf(int holder) => Holders()[holder].Text?.Text;

    public void SpawnMessage(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var holders = Holders();
        if (holders.Count == 0)
        {
            World.Log.Warning($"MessageSender on {Name} has no holders; \"{message}\" is not shown.");
            return;
        }
        if (cursor >= holders.Count) cursor = 0;
        var holder = holders[cursor];
        StopRoutine(holder.Animation);
        holder.Rect.LocalScale = Vector3.Zero;
        holder.Rect.AnchoredPosition = origin;
        holder.Group.SetAlpha(1);
        holder.Rect.GameObject.SetActive(true);
        if (holder.Text != null) holder.Text.Text = message;
        holder.Animation = StartRoutine(AdNotReadyAnimation(holder));
        cursor = (cursor + 1) % holders.Count;
    }

    List<Holder> Holders()
    {
        if (_messageHolders != null) return _messageHolders;
        _messageHolders = new List<Holder>(messageHolders.Count);
        foreach (var rect in messageHolders)
        {
            var group = rect.GameObject.GetComponent<AlphaGroup>() ?? rect.GameObject.AddComponent<AlphaGroup>();
            group.includeSelf = true;
            _messageHolders.Add(new Holder(group, rect.GameObject.GetComponentInChildren<Label>(includeInactive: true), rect));
        }
        return _messageHolders;
    }

    IEnumerator AdNotReadyAnimation(Holder holder)
    {
        // A quarter of the screen in the holder's own units: a scaled canvas would overshoot by its scale.
        var canvas = holder.Rect.GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        float up = (canvas != null ? canvas.RectTransform.Rect.Height : World.Screen.Height) * rise;
        var from = origin;
        float size = fullScale;
        float elapsed = 0;
        while (elapsed < scaleUpDuration)
        {
            yield return null;
            elapsed += World.Clock.DeltaTime;
            float k = Math.Clamp(animationCurve.Evaluate(Math.Min(1f, elapsed / scaleUpDuration)), 0f, 1f);
            holder.Rect.AnchoredPosition = from + new Vector2(0, up * k);
            holder.Rect.LocalScale = new Vector3(k * size);
        }
        yield return BetterWaitForSeconds.Wait(waitTime);
        elapsed = 0;
        while (elapsed < alphaDuration)
        {
            yield return null;
            elapsed += World.Clock.DeltaTime;
            holder.Group.SetAlpha(1f - Math.Min(1f, elapsed / alphaDuration));
        }
        holder.Rect.GameObject.SetActive(false);
        holder.Animation = null;
    }
}
