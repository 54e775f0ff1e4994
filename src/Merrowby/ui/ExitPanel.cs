using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The cafe's "Leave Merrowby?" panel with Quit and Stay, on a canvas of the cafe scene above the shared dark
/// layer, so it ends with the cafe. Its body says what leaving does. Quit leaves through the normal quit, which saves.
/// </summary>
public sealed class ExitPanel : Component
{
    public const int CanvasOrder = 55;

    public RectTransform rectTransform = null!;
    public Button quitButton = null!, stayButton = null!, closeButton = null!;
    public TextLabel body = null!;

    public static ExitPanel Build(UIManager owner)
    {
        var canvasObject = new SceneObject("CafePanelCanvas");
        Ui.Canvas(canvasObject, CanvasOrder);
        var card = PanelArt.Card("ExitPanel", canvasObject.transform, new Vector2(820, 500), "Metagame/Exit/Title", out var close);
        var panel = card.gameObject.AddComponent<ExitPanel>();
        panel.rectTransform = card;
        panel.closeButton = close;
        // What leaving does, between the title and the buttons.
        panel.body = SmallPanelTemplates.Body("Body", card.transform, new Vector2(0, 35), new Vector2(700, 150), "Metagame/Exit/Body", 40);
        panel.quitButton = Ui.Button("QuitButton", card.transform, new Vector2(-190, -110), new Vector2(300, 120), PanelArt.Red, "Metagame/Exit/Quit");
        panel.stayButton = Ui.Button("StayButton", card.transform, new Vector2(190, -110), new Vector2(300, 120), PanelArt.Green, "Metagame/Exit/Stay", closing: true);
        // The window's close takes the same path, which saves once.
        panel.quitButton.onClick.AddListener(static () => Application.Quit());
        panel.stayButton.onClick.AddListener(owner.CloseExitPanel);
        close.onClick.AddListener(owner.CloseExitPanel);
        return panel;
    }
}
