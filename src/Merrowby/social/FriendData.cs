/// <summary>A friend of the Facebook player, as the friends list gives it.</summary>
public class FriendData
{
    public string id = "";
    public string name = "";
}
