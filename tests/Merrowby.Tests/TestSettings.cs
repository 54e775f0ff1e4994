using System.Runtime.CompilerServices;

namespace Merrowby.Tests;

internal static class TestSettings
{
    // Hundreds of levels are built here; a full collection after each would stop every test thread.
    [ModuleInitializer]
    internal static void Init() => SceneWarmup.CollectAfterBuild = false;
}
