using System.Collections;
using Ark.Roost.Singletons;
using Ark.Roost.UI;
using Engine;

namespace Ark.Roost.DebugSystems.QA;

/// <summary>
/// Grants money for testing: 10000 on every press, and when the press is held past 0.8 s a
/// payment every 0.3 s of game time that grows from 10000 towards 10000^1.5, until released.
/// </summary>
public class QAMoneyButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float PressGrant = 10000f;
    public const float HoldDelay = 0.8f;
    public const float PaymentInterval = 0.3f;
    const double PaymentBase = 10000;
    const double PowerStep = 0.05;
    const int PowerSteps = 10; // 1 + 10 × 0.05 = 1.5

    public Button? moneyButton;

    Routine? _holdWait;
    Routine? _continuousPayment;

    /// <summary>The continuous payment while it runs.</summary>
    public Routine? ContinuousPayment => _continuousPayment is { IsRunning: true } r ? r : null;

    /// <summary>What the continuous payment's <paramref name="step"/>-th payment (from 0) adds.</summary>
    public static float HeldPayment(int step)
    {
        // The power is counted in whole steps: adding 0.05 up in floating point would overshoot 1.5.
        int k = Math.Clamp(step, 0, PowerSteps);
        return (float)Math.Floor(Math.Pow(PaymentBase, 1 + k * PowerStep));
    }

    public void OnPointerDown(PointerEventData data)
    {
        Pay(PressGrant);
        StopRoutine(_holdWait);
        _holdWait = StartRoutine(WaitForHold());
    }

    public void OnPointerUp(PointerEventData data)
    {
        StopRoutine(_holdWait);
        _holdWait = null;
        StopRoutine(_continuousPayment);
        _continuousPayment = null;
    }

    IEnumerator WaitForHold()
    {
        float start = World.Clock.Time;
        while (World.Input.PointerHeld && World.Clock.Time - start < HoldDelay) yield return null;
        if (World.Input.PointerHeld) _continuousPayment = StartRoutine(PayWhileHeld());
    }

    IEnumerator PayWhileHeld()
    {
        int step = 0;
        while (World.Input.PointerHeld)
        {
            Pay(HeldPayment(step));
            if (step < PowerSteps) step++;
            yield return BetterWaitForSeconds.Wait(PaymentInterval);
        }
    }

    void Pay(float amount)
    {
        var currency = UIManager.Instance?.currencyUI;
        if (currency == null)
        {
            Log.Warning("No money counter in this scene; the QA grant is not paid", this);
            return;
        }
        currency.AddMoney(amount, false);
    }
}
