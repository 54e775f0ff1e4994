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
    static readonly EngineSlot<Action<LevelManager, BoosterInfo>> PrepareBoostersSlot = new(() => static (_, _) => { });
    public static Action<LevelManager, BoosterInfo> PrepareBoosters { get => PrepareBoostersSlot.Value; set => PrepareBoostersSlot.Value = value; }
    static readonly EngineSlot<Action<LevelManager>> LaunchGoalsBeforeLevelAnimationSlot = new(() => static _ => { });
    public static Action<LevelManager> LaunchGoalsBeforeLevelAnimation { get => LaunchGoalsBeforeLevelAnimationSlot.Value; set => LaunchGoalsBeforeLevelAnimationSlot.Value = value; }
    static readonly EngineSlot<Action<LevelManager>> EnableSettingsPanelSlot = new(() => static _ => { });
    public static Action<LevelManager> EnableSettingsPanel { get => EnableSettingsPanelSlot.Value; set => EnableSettingsPanelSlot.Value = value; }
    static readonly EngineSlot<Action<LevelManager>> ShowMainCameraSlot = new(() => static _ => { });
    public static Action<LevelManager> ShowMainCamera { get => ShowMainCameraSlot.Value; set => ShowMainCameraSlot.Value = value; }
}
