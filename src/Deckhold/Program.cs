/*
 * Parses the command line, then plays a game or a recording and returns its exit code; a bad
 * command line or a help request ends before either starts.
 */
using Deckhold.Cli;
using Deckhold.Hosting;

namespace Deckhold;

public static class Program
{
    public static int Main(string[] args)
    {
        StartTimeline.Mark("main");
        RunOptions options;
        try
        {
            options = OptionParser.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            Console.Error.WriteLine("run with --help for the options");
            return ExitCodes.Usage;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(OptionParser.Usage);
            return ExitCodes.Ok;
        }
        int exit = options.Replay != null ? Replay.Run(options) : new GameHost(options).Run();
        // Written to standard error, which keeps it out of the summary on standard output.
        StartTimeline.WriteTo(Console.Error);
        return exit;
    }
}
