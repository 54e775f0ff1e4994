using System.Runtime.CompilerServices;
using Merrowby.Platform.Storage;

namespace Merrowby.Tests;

/// <summary>No test may read or write the player's own data folder: a game run by hand there (a test level
/// left in its preferences, say) would otherwise change what the tests see.</summary>
static class TestDataFolder
{
#pragma warning disable CA2255 // must hold before the first test touches the folder
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void UseTemporaryFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "merrowby-tests", Environment.ProcessId.ToString());
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        DataFolder.Use(dir);
    }
}
