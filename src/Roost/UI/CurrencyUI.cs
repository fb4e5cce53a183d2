using System.Collections;
using Ark.Roost.Audio;
using Ark.Roost.Economy;
using Ark.Roost.Pools;
using Ark.Roost.Singletons;
using Ark.Roost.UI.Effects;
using Ark.Roost.Utilities;
using Engine;

namespace Ark.Roost.UI;

/// <summary>
/// The money counter. Every earning and spending goes through <see cref="AddMoney(float, bool)"/>,
/// <see cref="AddMoney(float, Vector3, bool)"/> or <see cref="SpendMoney"/>: the balance is stored
/// at once, then the counter animates (punches, coins flying in, coins falling out). Like the
/// routines that drive them, the animations run on real time, so a paused game still settles its counter.
/// </summary>
public class CurrencyUI : UIPanel
{
    public const string MoneyIconPoolTag = "MoneyIcon";
    public const string MoneyAnimationId = "MoneyAnimation";
    public const string IconTweenId = "icon";
    public const string MoneyRotateIdPrefix = "moneyRotate";
    public const string CoinBackgroundName = "Coin_BG";
    const int MoneyIconPoolSize = 100;

    public MoneyIconGroup? moneyIconGroup;
    public Label? moneyText;
    public bool isMoneyCounting;
    public float currentMoney;
    public float nextMoney;
    /// <summary>Set in the scene: the counter's coin icon, which coins fly to and which punches.</summary>
    public Transform? target;
    /// <summary>Set in the scene: one coin icon, pooled under <see cref="MoneyIconPoolTag"/>.</summary>
    public ObjectTemplate? moneyIconTemplate;
    public float moneyAnimationDuration = 1.5f;
    /// <summary>Set in the scene: plays <see cref="ChimeName"/> as coins land on the counter.</summary>
    public AudioPlayHelper? chime;
    public const string ChimeName = "Coin";
    /// <summary>Coins landing closer together than this (real seconds) chime once.</summary>
    public const float ChimeGap = 0.06f;
    float _lastChime = float.NegativeInfinity;

    public Camera? cam => UsefulFunctions.MainCamera;

    public override void Initialize()
    {
        base.Initialize();
        moneyIconGroup = GetComponentInChildren<MoneyIconGroup>(true);
        moneyText = Transform.FindDeep(CoinBackgroundName)?.GameObject.GetComponentInChildren<Label>(true);
        SetLabel(GameEconomy.PlayerMoney);
        if (GameObject.ActiveSelf)
        {
            var pooler = ObjectPooler.Instance;
            if (pooler != null && moneyIconTemplate != null) pooler.AddToPool(MoneyIconPoolTag, moneyIconTemplate, MoneyIconPoolSize);
            else Log.Warning("The money counter has no coin pool (no object pooler or coin template); coins will not fly", this);
        }
        // Drawn above its sibling panels.
        Transform.SetSiblingIndex(100);
    }

    /// <summary>Shows the stored balance at once (after the store was changed under the counter, as a debug reset does).</summary>
    public void ShowBalance()
    {
        World.Tweens.Complete(MoneyAnimationId);
        SetLabel(GameEconomy.PlayerMoney);
    }

    /// <summary>Stores the amount now; the counter punches, after the coin group's flight when animated.</summary>
    public void AddMoney(float amount, bool isAnimated)
    {
        World.Tweens.Complete(MoneyAnimationId);
        StartRoutine(AddMoneyRoutine(amount, isAnimated, store: true));
    }

    /// <summary>
    /// Shows <paramref name="amount"/> arriving as <see cref="AddMoney(float, bool)"/> does, for money
    /// already in the balance (the level-end coins are stored with the level's advance).
    /// </summary>
    public void ShowMoneyAdded(float amount, bool isAnimated)
    {
        World.Tweens.Complete(MoneyAnimationId);
        StartRoutine(AddMoneyRoutine(amount, isAnimated, store: false));
    }

    IEnumerator AddMoneyRoutine(float amount, bool isAnimated, bool store)
    {
        float balance = GameEconomy.PlayerMoney;
        currentMoney = store ? balance : balance - amount;
        nextMoney = store ? balance + amount : balance;
        isMoneyCounting = true;
        if (store) GameEconomy.AdjustPlayerMoney(amount, "reward");
        if (isAnimated)
        {
            moneyIconGroup?.Init();
            yield return BetterWaitForSeconds.WaitRealtime(moneyAnimationDuration * 5f / 6f);
        }
        if (moneyText != null) Punch(moneyText.Transform, 0.4f);
        SetLabel(nextMoney);
        if (target != null) Punch(target, 0.8f);
        if (amount > 0) Chime();
        isMoneyCounting = false;
    }

    /// <summary>Stores the amount now; coins fly from a world position into the counter (up to ten when <paramref name="multiple"/>).</summary>
    public void AddMoney(float amount, Vector3 from, bool multiple)
    {
        if (amount == 0) return;
        StartRoutine(FlyInRoutine(amount, from, multiple));
    }

    IEnumerator FlyInRoutine(float amount, Vector3 from, bool multiple)
    {
        float current = GameEconomy.PlayerMoney;
        float next = current + amount;
        GameEconomy.AdjustPlayerMoney(amount, "grant");

        var camera = cam;
        var screen = camera != null
            ? camera.WorldToScreenPoint(from)
            : new Vector3(World.Screen.Width * 0.5f, World.Screen.Height * 0.5f, 0);
        var spawnAt = new Vector3(screen.X, screen.Y, 0);

        int count = FlyingCoinCount(amount, multiple, LookCounts.Of(World).MaxFlyingCoins);
        float perCoin = amount / count;
        var pooler = ObjectPooler.Instance;
        for (int i = 0; i < count; i++)
        {
            var coin = pooler?.Spawn(MoneyIconPoolTag, spawnAt, Transform);
            if (coin != null && target != null)
            {
                coin.Transform.LocalScale = Vector3.One;
                coin.Transform.MoveTo(target.Position, moneyAnimationDuration)
                    .SetEase(Ease.InBack)
                    .SetId(IconTweenId)
                    .SetUpdate(true)
                    .OnComplete(() =>
                    {
                        current += perCoin;
                        Punch(target, 0.9f);
                        Chime();
                        coin.SetActive(false);
                        SetLabel(current + (next - current) * 0.5f);
                    });
            }
            yield return BetterWaitForSeconds.WaitRealtime(0.04f);
        }
        yield return BetterWaitForSeconds.WaitRealtime(moneyAnimationDuration);
        SetLabel(next);
    }

    /// <summary>Coins for a flight: one, or with <paramref name="multiple"/> one per unit up to <see cref="LookCounts.MaxFlyingCoins"/> (ten).</summary>
    public static int FlyingCoinCount(float amount, bool multiple, int max) =>
        !multiple || amount < 1 ? 1 : (int)MathF.Min(amount, Math.Max(1, max));

    /// <summary>Coins that fall out of the counter on an animated spend: one per unit up to <see cref="LookCounts.MaxFallingCoins"/> (six).</summary>
    public static int FallingCoinCount(float amount, int max) => amount < 1 ? 1 : (int)MathF.Min(amount, Math.Max(1, max));

    /// <summary>A debug grant: fifty, flying in from the world origin.</summary>
    public void Add100K() => AddMoney(50, Vector3.Zero, true);

    /// <summary>
    /// Takes the amount now and counts the label down; refused, with a warning, when the balance is
    /// short. Tells whether the money was taken, so a purchase never hands out what was not paid for.
    /// <paramref name="source"/> names what the money bought in the transaction record.
    /// </summary>
    public bool SpendMoney(float amount, bool isAnimated, string source = "spend")
    {
        if (!float.IsFinite(amount))
        {
            // The store refuses such an amount; saying it was taken would hand out what was not paid for.
            Log.Warning($"Spend of {amount} refused", this);
            return false;
        }
        float current = GameEconomy.PlayerMoney;
        float next = current - amount;
        if (next < 0)
        {
            Log.Warning("Not enough money", this);
            return false;
        }
        isMoneyCounting = true;
        GameEconomy.AdjustPlayerMoney(-amount, source);
        // A count-down still running ends first, so the label never climbs back up. Only then is its
        // end replaced by this one's: one count-down runs at a time.
        World.Tweens.Complete(MoneyAnimationId);
        _countDownEnd = next;
        World.Tweens.Virtual(current, next, moneyAnimationDuration, _setPassingLabel ??= SetPassingLabel)
            .SetEase(Ease.OutCubic)
            .SetId(MoneyAnimationId)
            .SetTarget(this)
            .SetUpdate(true)
            .OnComplete(_endCountDown ??= EndCountDown);
        if (isAnimated) StartRoutine(FallingCoinsRoutine(amount));
        return true;
    }

    IEnumerator FallingCoinsRoutine(float amount)
    {
        if (target == null) yield break;
        int count = FallingCoinCount(amount, LookCounts.Of(World).MaxFallingCoins);
        var pooler = ObjectPooler.Instance;
        var random = World.LooksRandom;
        for (int i = 0; i < count; i++)
        {
            var coin = pooler?.Spawn(MoneyIconPoolTag, target);
            var image = coin?.GetComponentInChildren<Image>(true);
            if (coin != null && image != null)
            {
                coin.Transform.LocalScale = Vector3.One;
                string rotateId = MoneyRotateIdPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                var imageTransform = image.Transform;
                var drop = new Vector3(random.Range(-100f, 100f), -random.Range(200f, 300f), 0);
                imageTransform.LocalMoveTo(drop, moneyAnimationDuration)
                    .SetEase(Ease.OutCubic)
                    .SetUpdate(true)
                    .OnComplete(() => World.Tweens.Kill(rotateId));
                imageTransform.LocalRotateTo(new Vector3(0, 0, 360), random.Range(0.5f, 1f), RotateMode.LocalAxisAdd)
                    .SetEase(Ease.OutCubic)
                    .SetLoops(-1, LoopType.Incremental)
                    .SetId(rotateId)
                    .SetUpdate(true);
                image.TweenAlpha(0, moneyAnimationDuration).SetUpdate(true).OnComplete(() =>
                {
                    image.GameObject.SetActive(false);
                    image.Alpha = 1;
                });
            }
            yield return BetterWaitForSeconds.WaitRealtime(0.1f);
        }
    }

    /// <summary>The coin chime, at most once every <see cref="ChimeGap"/> seconds of real time.</summary>
    void Chime()
    {
        float now = World.Clock.RealTime;
        if (chime == null || now - _lastChime < ChimeGap) return;
        _lastChime = now;
        chime.PlayAudio(ChimeName);
    }

    float _countDownEnd;
    Action<float>? _setPassingLabel;
    Action? _endCountDown;

    void EndCountDown()
    {
        SetLabel(_countDownEnd);
        isMoneyCounting = false;
    }

    // A count-down on its way shows whole coins, not a flicker of cents; the balance it ends on is shown as it is.
    void SetPassingLabel(float money) => SetLabel(MathF.Round(money));

    void SetLabel(float money)
    {
        if (moneyText == null) return;
        Span<char> label = stackalloc char[MoneyFormatter.MaxLength];
        moneyText.SetText(label[..MoneyFormatter.TryFormatMoney(money, label, null, 3)]);
    }

    /// <summary>The counter's punch: a scale punch of <paramref name="size"/>, after ending whatever still runs on the transform.</summary>
    internal static void Punch(Transform transform, float size)
    {
        transform.CompleteTweens();
        transform.PunchScale(new Vector3(size), 0.2f, 2, 0.5f).SetUpdate(true);
    }
}
