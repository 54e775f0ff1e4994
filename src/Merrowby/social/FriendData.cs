using Merrowby.Platform.Drawing;

/// <summary>A friend of the Facebook player, as the friends list gives it.</summary>
public class FriendData
{
    public string ID { get; set; }
    public string Name { get; set; }
    public string ProfilePictureURL { get; set; } = "";
    /// <summary>Absent until the picture arrived.</summary>
    public Sprite? ProfilePicture { get; set; }

    public FriendData(string id, string name)
    {
        ID = id;
        Name = name;
    }
}
