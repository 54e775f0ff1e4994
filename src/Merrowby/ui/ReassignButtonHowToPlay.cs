using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>Whatever was hung on the how-to-play's close before, it always closes through the panel stack.</summary>
public class ReassignButtonHowToPlay : Component
{
    public Button? closeButton;

    public override void OnEnable()
    {
        if (closeButton == null || !closeButton.IsAlive) return;
        var b = closeButton;
        b.onClick.RemoveAllListeners();
        // The acknowledgement goes first again, as on every button.
        Ui.Acknowledged(b, closing: true);
        b.onClick.AddListener(() => UIPanelManager.manager?.CloseHowToPlayPanel());
    }
}
