using Deckhold.Hosting.Recording;
using Engine;

namespace Deckhold.Hosting;

/// <summary>
/// --replay FILE: checks the recording, seeds a fresh temporary data folder with the preferences it
/// started from, plays it headless with analytics off, and compares the summary with the recorded one.
/// The tester's own data folder is never touched.
/// </summary>
public static class Replay
{
    /// <summary>How much of a recorded summary line a message repeats; real ones are about 90 characters.</summary>
    const int ShownSummaryLength = 300;

    public static int Run(RunOptions options, HostSetup? setup = null)
    {
        setup ??= new HostSetup();
        var err = setup.Stderr ?? Console.Error;
        var path = options.Replay ?? throw new ArgumentException("no recording to replay", nameof(options));
        RecordingReader reader;
        try
        {
            var buildId = BuildIdentity.Compute(setup.AssetsDirectory ?? ResourceStore.DefaultAssetsDirectory());
            reader = RecordingReader.Open(path, buildId);
        }
        catch (RecordingException e)
        {
            err.WriteLine("error: " + e.Message);
            return ExitCodes.Refused;
        }
        using (reader)
        {
            if (reader.CutShort)
            {
                var trailing = reader.TrailingBytes > 0 ? $", and its last {reader.TrailingBytes} bytes are no whole chunk" : "";
                err.WriteLine($"warning: recording '{path}' has no end (the run was cut short{trailing}); replaying its {reader.FrameCount} whole frames");
            }
            DirectoryInfo temp;
            try
            {
                temp = Directory.CreateTempSubdirectory("deckhold-replay-");
            }
            catch (IOException e)
            {
                err.WriteLine("error: cannot make a data folder for the replay: " + e.Message);
                return ExitCodes.SetupError;
            }
            try
            {
                using (var store = SqlitePreferenceStore.Open(temp.FullName))
                    PreferenceSnapshot.Restore(store, reader.Header.Preferences);
                var host = new GameHost(RecordedOptions.ForReplay(reader.Header, temp.FullName), setup with
                {
                    Backend = _ => new ReplayBackend(reader),
                    AnalyticsOff = true,
                });
                int code = host.Run();
                // A replay stopped with Ctrl+C did not get to the recorded end; that is no difference.
                if (code == ExitCodes.Ok && reader.Summary != null && !host.Interrupted && host.PrintedSummary != reader.Summary)
                {
                    // The recorded line comes from the file: shown escaped and cut short.
                    err.WriteLine($"error: the replay of '{path}' went differently from the recorded run, which printed \"{Printable.Shown(reader.Summary, ShownSummaryLength)}\"");
                    return ExitCodes.SetupError;
                }
                if (code == ExitCodes.Ok && reader.Summary != null && !host.Interrupted)
                    err.WriteLine($"replay: {reader.FrameCount} frames of '{path}' played; the summary is the recorded run's");
                return code;
            }
            catch (StorageException e)
            {
                err.WriteLine("error: " + e.Message);
                return ExitCodes.SetupError;
            }
            finally
            {
                try
                {
                    temp.Delete(recursive: true);
                }
                catch (IOException)
                {
                    // A temporary folder left behind is harmless.
                }
            }
        }
    }
}
