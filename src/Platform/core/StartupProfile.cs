using System.Runtime;

namespace Hearth.Platform;

/// <summary>
/// The methods a start compiles are recorded in a folder of the game's, and the next start compiles them ahead on
/// spare cores (the runtime's multi-core compilation) while it opens the window and builds the first scene: the
/// code the ahead-of-time build cannot hold (generic code over the game's own types) is then ready when it is
/// first run. The record is the runtime's own file; one that is missing, stale or unwritable only means a start
/// that compiles as it goes.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Plays the last start's record (if any) and records this one, in the folder given.</summary>
    public static void Start(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Compiled as it goes, as without a record.
        }
    }
}
