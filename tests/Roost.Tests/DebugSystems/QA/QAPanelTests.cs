/*
 * Tests the QA panel's two buttons: one pays money on a tap and growing sums while held, the other
 * cycles the game's time scale. PanelScene builds the canvas, managers and buttons, and its Hold,
 * Release and Seconds drive the pointer and the clock at 60 steps a second. Payments are seen only
 * as changes of the static player balance. The last test builds a speed button alone, to check how
 * it picks up a speed that is already set.
 */
using Ark.Roost.DebugSystems.QA;
using Ark.Roost.Economy;
using Ark.Roost.UI;
using Engine;

namespace Roost.Tests.DebugSystems.QA;

public class QAPanelTests
{
    /// <summary>A money counter with its manager, and the QA panel's two buttons built inactive, as a scene holds them.</summary>
    sealed class PanelScene
    {
        /// <summary>
        /// The middle of the 540 × 960 screen, where the 100 × 100 money button is centred.
        /// Elsewhere lies outside both buttons, which are centred across the screen.
        /// </summary>
        public static readonly Vector2 MoneyPoint = new(270, 480);
        public static readonly Vector2 Elsewhere = new(40, 40);

        public PanelScene()
        {
            var world = W.World;
            using (world.BeginConstruction())
            {
                var canvas = UiObject.CreateCanvas("Canvas");
                var currency = UiObject.Create("CurrencyUI", canvas.Transform).AddComponent<CurrencyUI>();
                new GameObject("UIManager").AddComponent<UIManager>().currencyUI = currency;

                var panel = UiObject.Create("QAPanel", canvas.Transform).AddComponent<QAPanel>();
                var moneyButton = UiObject.CreateButton("Money", panel.Transform);
                moneyButton.GameObject.GetRectTransform().Center(new Vector2(100, 100));
                Money = moneyButton.GameObject.AddComponent<QAMoneyButton>();
                Money.moneyButton = moneyButton;
                var speedButton = UiObject.CreateButton("Speed", panel.Transform);
                speedButton.GameObject.GetRectTransform().Center(new Vector2(100, 100), new Vector2(0, 200));
                Speed = speedButton.GameObject.AddComponent<QATimeScaleButton>();
                Speed.timeScaleButton = speedButton;
                Speed.timeScaleTmp = UiObject.CreateLabel("Text", speedButton.Transform, "");
                panel.QAMoneyButton = Money;
                panel.QATimeScaleButton = Speed;
                // Both buttons are switched off before the scope closes, so finding them active
                // later proves that the panel turned them on.
                moneyButton.GameObject.SetActive(false);
                speedButton.GameObject.SetActive(false);
            }
            W.Step();
        }

        /// <summary>
        /// Property initialisers run before the constructor's body, so the world already exists
        /// when the body starts building in it.
        /// </summary>
        public GameWorld W { get; } = new();
        public QAMoneyButton Money { get; }
        public QATimeScaleButton Speed { get; }
        public World World => W.World;
        public float Balance => GameEconomy.PlayerMoney;

        /// <summary>
        /// Leaves the pointer down when it returns; the press lasts until Release is called.
        /// </summary>
        public void Hold(Vector2 point, float seconds)
        {
            World.Input.SetPointer(true, point);
            Seconds(seconds);
        }

        public void Release(Vector2 point)
        {
            World.Input.SetPointer(false, point);
            W.Step();
        }

        /// <summary>
        /// Rounds to whole frames, since the product may be slightly off: 0.5 s is 30 steps and 0.1
        /// s is 6.
        /// </summary>
        public void Seconds(float seconds) => W.Step((int)MathF.Round(seconds * 60f));
    }

    [Fact]
    public void The_panel_shows_its_buttons_once_it_starts()
    {
        var s = new PanelScene();
        Assert.True(s.Money.GameObject.ActiveInHierarchy);
        Assert.True(s.Speed.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_short_tap_pays_10000_once_and_never_starts_the_held_payment()
    {
        var s = new PanelScene();
        s.Hold(PanelScene.MoneyPoint, 0.5f);
        // The payment is there while the pointer is still down, so it comes from the press and not
        // from the release.
        Assert.Equal(10000, s.Balance);
        s.Release(PanelScene.MoneyPoint);

        // Pressing elsewhere before the 0.8 s mark must not count as still holding the button.
        s.Seconds(0.1f);
        // By the end of this hold far more than 0.8 s have passed since the first press. A wait
        // left running by the tap would find a pointer down here and pay again.
        s.Hold(PanelScene.Elsewhere, 2f);
        s.Release(PanelScene.Elsewhere);
        s.Seconds(1f);

        Assert.Equal(10000, s.Balance);
        Assert.Null(s.Money.ContinuousPayment);
    }

    [Fact]
    public void A_held_press_pays_growing_sums_every_0_3_s_after_0_8_s_and_stops_on_release()
    {
        var s = new PanelScene();
        var world = s.World;
        // The press is seen in the next step, which moves the clock on by one frame, so that frame
        // is the zero of the payment times.
        float pressedAt = world.Clock.Time + 1 / 60f;
        world.Input.SetPointer(true, PanelScene.MoneyPoint);
        var payments = new List<(float At, float Amount)>();
        float last = s.Balance;
        // 260 frames are about 4.3 s. The tap, the held payment at 0.8 s and eleven more 0.3 s
        // apart end near 4.1 s, which makes 13 payments with no room for another.
        for (int frame = 0; frame < 260; frame++)
        {
            s.W.Step();
            if (s.Balance != last) payments.Add((world.Clock.Time - pressedAt, s.Balance - last));
            last = s.Balance;
        }

        // The tap's 10000, then the integer part of 10000^p with p = 1, 1.05, 1.1 … held at 1.5.
        float[] amounts = [10000, 10000, 15848, 25118, 39810, 63095, 100000, 158489, 251188, 398107, 630957, 1000000, 1000000];
        // Exact comparison works because the total, 3702612, is below 2^24, up to which a float
        // holds whole numbers exactly. The third sum is 10000^1.05 = 15848.9, cut to 15848.
        Assert.Equal(amounts, payments.Select(p => p.Amount));
        // A wait can end only on a frame, so it may run over by up to one frame, plus a little for
        // rounding.
        const float frameTime = 1 / 60f + 1e-4f;
        Assert.Equal(0f, payments[0].At, 1e-4f);
        Assert.InRange(payments[1].At, 0.8f - 1e-4f, 0.8f + frameTime);
        for (int i = 2; i < payments.Count; i++)
            Assert.InRange(payments[i].At - payments[i - 1].At, 0.3f - 1e-4f, 0.3f + frameTime);

        s.Release(PanelScene.MoneyPoint);
        float released = s.Balance;
        s.Seconds(2f);
        Assert.Equal(released, s.Balance);
        Assert.Null(s.Money.ContinuousPayment);
    }

    [Fact]
    public void The_speed_cycles_through_x1_5_x2_and_x1_and_repeats()
    {
        var s = new PanelScene();
        Assert.Equal("Time Scale x1", s.Speed.timeScaleTmp!.Text);
        var seen = new List<(float, string)>();
        for (int i = 0; i < 6; i++)
        {
            // The point is read from the button's bounds, and the press lasts one frame, so each
            // round is a single click.
            s.Hold(s.Speed.GameObject.GetRectTransform().GetWorldBounds().Center, 1 / 60f);
            s.Release(s.Speed.GameObject.GetRectTransform().GetWorldBounds().Center);
            seen.Add((s.World.Clock.TimeScale, s.Speed.timeScaleTmp.Text));
        }
        (float, string)[] cycle = [(1.5f, "Time Scale x1.5"), (2f, "Time Scale x2"), (1f, "Time Scale x1")];
        Assert.Equal([.. cycle, .. cycle], seen);
    }

    /// <summary>
    /// The last case is a speed outside the cycle: the label falls back to x1 and the next press
    /// goes to 1.5, as it would from normal speed.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "Time Scale x1.5", 2f)]
    [InlineData(2f, "Time Scale x2", 1f)]
    [InlineData(0.5f, "Time Scale x1", 1.5f)]
    public void A_panel_built_while_the_game_runs_faster_names_that_speed_and_goes_on_from_it(float speed, string label, float next)
    {
        var world = new GameWorld().World;
        world.Clock.TimeScale = speed;
        QATimeScaleButton button;
        using (world.BeginConstruction())
        {
            button = new GameObject("Speed").AddComponent<QATimeScaleButton>();
            button.timeScaleTmp = UiObject.CreateLabel("Text", UiObject.CreateCanvas("C").Transform, "");
        }
        world.Step(1 / 60f);
        Assert.Equal(label, button.timeScaleTmp.Text);
        // No button is assigned here, so starting must work without one and the change is called
        // directly.
        button.ChangeTimeScale();
        Assert.Equal(next, world.Clock.TimeScale);
    }
}
