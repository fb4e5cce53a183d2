using System.Globalization;
using Engine;
using Game.Boosters;

namespace TestHelper;

/// <summary>
/// Charges hammer uses into a real preference store until killed, printing "ack N" once use N has
/// been counted and paid, so a test can kill this process at any moment and read what was kept.
/// <code>booster-writer &lt;data-dir&gt; &lt;price&gt; &lt;starting-money&gt;</code>
/// The starting money is stored only when the store has no balance yet.
/// </summary>
static class BoosterWriter
{
    public const string Usage = "booster-writer <data-dir> <price> <starting-money>";

    public static int Run(string[] args)
    {
        if (args.Length != 3
            || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int price)
            || !float.TryParse(args[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float start))
            return Program.UsageError(Usage);

        try
        {
            using var store = SqlitePreferenceStore.Open(args[0]);
            var world = new World(new WorldOptions { Prefs = store });
            world.MakeCurrent();
            if (!store.HasKey("PlayerMoney")) store.SetFloat("PlayerMoney", start);
            Console.WriteLine("ready");
            for (int i = 1; ; i++)
            {
                BoosterCharge.Charge(HammerBooster.BuyCountPrefKey, price, currency: null);
                Console.WriteLine("ack " + i.ToString(CultureInfo.InvariantCulture));
            }
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }
}
