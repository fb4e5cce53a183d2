using System.Runtime;
using Engine;

namespace Deckhold.Hosting;

/// <summary>
/// The runtime's record of what one start compiled, kept in the data folder: the next start
/// compiles those methods on a background thread ahead of their first call (multicore JIT), so
/// most of the set-up, the content check and the first scene's build meet code already compiled.
/// A missing, old or unreadable record only loses that head start; the record of each run replaces it.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>For the app's own process only: the record is the whole process's.</summary>
    public static void Begin(RunOptions options)
    {
        string folder;
        try
        {
            folder = DataDirectory.Resolve(options.DataDirectory, Product.DataFolderName);
        }
        catch (StorageException)
        {
            // The host reports the folder when it opens it.
            return;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }
}
