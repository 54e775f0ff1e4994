using Merrowby.Platform.Host;

/// <summary>One friend's row in a picker: picture, name and a tick.</summary>
public class UserLivesPanelFields : Component
{
    public string userID = "";
    public bool isSelected;
}
