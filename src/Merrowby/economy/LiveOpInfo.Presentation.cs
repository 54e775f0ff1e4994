/// <summary>What an event record says about its button, its panel and their art.</summary>
public partial class LiveOpInfo
{
    /// <summary>No date window: the event never counts down.</summary>
    public bool always;
    /// <summary>Art name put on the button instead of the kind's own icon.</summary>
    public string iconImage = "";
    public string liveOpArtLocation = "";
    /// <summary>Template addresses; empty means the common event button and panel.</summary>
    public string buttonLocation = "";
    public ButtonSide buttonSide;
    public bool hasPanel;
    public string panelLocation = "";
    public string playerPrefPanelShown = "";
    public string titleLocalizationKey = "";
    /// <summary>Empty means the title's term again.</summary>
    public string beneathTitleLocalizationKey = "";
    public string descriptionLocalizationKey = "";
}
