using System.Runtime.CompilerServices;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

// The back key (Escape): exactly one thing happens per press, the first row that applies, in a fixed order.
// A key press is no tap, so it locks no button.
public partial class UIPanelManager
{
    /// <summary>The level's exit panel; until it exists, the way back that the level's close button takes.</summary>
    static readonly EngineSlot<Action> OpenLevelExitPanelSlot = new(() => static () => LevelScreens.ToCafe());
    public static Action OpenLevelExitPanel { get => OpenLevelExitPanelSlot.Value; set => OpenLevelExitPanelSlot.Value = value; }

    public void RegisterClose(RectTransform panel, Action close) => panels.RegisterClose(panel, close);

    public void ForgetClose(RectTransform panel) => panels.ForgetClose(panel);

    public void ProcessBackButton() => panels.ProcessBackButton();

    public bool CloseSharedPanel(RectTransform panel) => panels.CloseSharedPanel(panel);

    public void ClosePanelInMetagame(RectTransform panel) => panels.ClosePanelInMetagame(panel);

    public void ClosePanelInGame(RectTransform panel) => panels.ClosePanelInGame(panel);

}
