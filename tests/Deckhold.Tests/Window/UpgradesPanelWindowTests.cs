using Ark.Roost.Economy;
using Ark.Roost.UI.Incremental;
using Deckhold.Tests.Support;
using Engine.Raylib;
using Engine;
using Game.Scenes;

namespace Deckhold.Tests.Window;

/// <summary>The upgrades panel of a real level scene, drawn in the real window.</summary>
[Collection(WindowCollection.Name)]
public class UpgradesPanelWindowTests
{
    [SkippableFact]
    public void The_open_panel_shows_green_and_greyed_cards_and_the_money_counter_stays_above_it()
    {
        Skip.IfNoDisplay();
        using var dir = new TempDir();
        var world = new World(new WorldOptions { Headless = false, Seed = 1 });
        PlayerPrefs.SetInt("CurrentLevel", 4);
        GameEconomy.AdjustPlayerMoney(28);
        // Two levels of Add bought, one of Income.
        PlayerPrefs.SetInt("UpgradeIndex_Add", 2);
        PlayerPrefs.SetInt("UpgradeIndex_Income", 1);
        GameScenes.Register(world.Scenes.Register);
        world.Scenes.LoadScene("GameScene2");

        string file = dir.File("upgrades.png");
        (int W, int H, byte[] Rgba) shot;
        using (var window = new RaylibWindow())
        {
            window.Open(world);
            try
            {
                for (int i = 0; i < 5; i++)
                {
                    world.Step(1f / 60f);
                    window.Present(world, null);
                }
                var panel = world.FindFirst<IncrementalUI>()!;
                panel.Open();
                for (int i = 0; i < 40; i++)
                {
                    world.Step(1f / 60f);
                    window.Present(world, i == 39 ? file : null);
                }
            }
            finally
            {
                window.Close(world);
            }
        }
        shot = PngReader.Read(file);
        if (Environment.GetEnvironmentVariable("DECKHOLD_SHOTS") is { Length: > 0 } keep)
            File.Copy(file, Path.Combine(keep, "upgrades.png"), overwrite: true);

        var cards = world.FindAll<IncrementalCard>().ToList();
        Assert.Equal(2, cards.Count);
        // The buy buttons are drawn where the layout puts them (green when affordable, grey when not).
        var add = cards.Single(c => c.incrementalData!.upgradeType == Ark.Roost.Incremental.UpgradeType.Add);
        var income = cards.Single(c => c.incrementalData!.upgradeType == Ark.Roost.Incremental.UpgradeType.Income);
        Assert.False(add.IsDisabled);   // 15 of 28
        Assert.True(income.IsDisabled); // 30 of 28
        var green = PngReader.PixelAt(shot, AboveCaption(add.currencyButton!));
        Assert.True(green.G > green.R + 0.2f && green.G > green.B + 0.2f, $"the affordable buy button is green, got {green}");
        var grey = PngReader.PixelAt(shot, AboveCaption(income.currencyButton!));
        Assert.True(MathF.Abs(grey.G - grey.B) < 0.12f && MathF.Abs(grey.G - grey.R) < 0.15f, $"the unaffordable buy button is greyed, got {grey}");
        // The money chip stays above the backdrop: its dark pill, not the dimmed scene.
        var coin = PngReader.PixelAt(shot, Center(world.FindFirst<Ark.Roost.UI.CurrencyUI>()!.target!));
        Assert.True(coin.R > 0.7f && coin.G > 0.5f, $"the coin of the money counter shows over the panel, got {coin}");
    }

    // A point of the button's face clear of its coin and price.
    static Vector2 AboveCaption(Button button)
    {
        var face = ((RectTransform)button.Transform.Find("Face")!).GetWorldBounds();
        return new Vector2(face.Center.X + 20, face.YMax - 6);
    }

    static Vector2 Center(Transform t) => ((RectTransform)t).GetWorldBounds().Center;
}
