using System.Globalization;
using Engine;

namespace TestHelper;

/// <summary>
/// Writes numbered preferences and prints "ack N" once write N has returned, so a test can kill
/// this process at any moment and know which writes the store acknowledged.
/// <code>prefs-writer &lt;file&gt; &lt;prefix&gt; &lt;count&gt; [--wait]</code>
/// Iteration N sets &lt;prefix&gt;N = N (int), &lt;prefix&gt;float = N + 0.25 (float), &lt;prefix&gt;text =
/// "value N" (string) and the shared key "last" = &lt;prefix&gt;N. A count of 0 writes until killed.
/// With --wait it prints "ready" after opening and starts when a line arrives on standard input.
/// </summary>
static class PrefsWriter
{
    public const string Usage = "prefs-writer <file> <prefix> <count> [--wait]";

    public static int Run(string[] args)
    {
        if (args.Length < 3 || !int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int count))
            return Program.UsageError(Usage);
        string file = args[0], prefix = args[1];
        bool wait = args.Contains("--wait");

        try
        {
            using var store = new SqlitePreferenceStore(file);
            if (wait)
            {
                Console.WriteLine("ready");
                Console.ReadLine();
            }
            for (int i = 1; count == 0 || i <= count; i++)
            {
                store.SetInt(prefix + i.ToString(CultureInfo.InvariantCulture), i);
                store.SetFloat(prefix + "float", i + 0.25f);
                store.SetString(prefix + "text", "value " + i.ToString(CultureInfo.InvariantCulture));
                store.SetString("last", prefix + i.ToString(CultureInfo.InvariantCulture));
                Console.WriteLine("ack " + i.ToString(CultureInfo.InvariantCulture));
            }
            Console.WriteLine("done");
            return 0;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }
}
