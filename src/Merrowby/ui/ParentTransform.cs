/// <summary>Where a panel loaded on demand hangs; each loader resolves it to a parent of its own.</summary>
public enum ParentTransform
{
    LeftButtons = 0, SettingsPanel = 1, BankPanel = 2, EndDayRewardPivot = 3, TutorialDarkLayer = 4,
    TutorialTransparentLayer = 5, TutorialBox = 6, SkipTutorial = 7, Tasks = 8, MetagameMainCamera = 9,
    Metagame = 10, RightButtons = 11, None = 12,
}
