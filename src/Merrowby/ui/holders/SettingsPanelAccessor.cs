using Merrowby.Platform.Ui;

public sealed class SettingsPanelAccessor : PanelHolder
{
    public Button? closeButton, musicButton, soundButton, howToPlayButton, signInButton;
    public LocalizedText? musicText, soundText;

    public override void ClearLists() { }
}
