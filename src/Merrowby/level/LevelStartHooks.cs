using Merrowby;
using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

/// <summary>
/// The level controller's part of starting a level. The level scene fills these in; until it does, a
/// level starts with its board as loaded.
/// </summary>
public static class LevelStartHooks
{
    public static Action<LevelManager, BoosterInfo> PrepareBoosters = static (_, _) => { };
    public static Action<LevelManager> LaunchGoalsBeforeLevelAnimation = static _ => { };
    public static Action<LevelManager> EnableSettingsPanel = static _ => { };
    public static Action<LevelManager> ShowMainCamera = static _ => { };
}
