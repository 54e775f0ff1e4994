using Merrowby.Platform.Drawing;
using Merrowby.Platform.Services;
using Merrowby.Platform.Host;

/// <summary>A friend of the Facebook player, as the friends list gives it.</summary>
public class FriendData
{
    public string ID { get; set; }
    public string Name { get; set; }
    public string ProfilePictureURL { get; set; } = "";
    /// <summary>Absent until the picture arrived; a row shows its placeholder meanwhile.</summary>
    public Sprite? ProfilePicture { get; set; }

    /// <summary>Turns a loaded picture into the friend's sprite (set by the avatar art); none keeps the placeholder.</summary>
    static readonly EngineSlot<Func<PictureResult, string, Sprite?>?> PictureToSpriteSlot = new();
    public static Func<PictureResult, string, Sprite?>? PictureToSprite { get => PictureToSpriteSlot.Value; set => PictureToSpriteSlot.Value = value; }

    public FriendData(string id, string name)
    {
        ID = id;
        Name = name;
    }

    /// <summary>Sets the address and loads the picture from it.</summary>
    public void SetPictureFromURL(string url)
    {
        ProfilePictureURL = url;
        GetTextureFromURL(url);
    }

    public void GetTextureFromURL(string url)
    {
        var loader = GameServices.Pictures;
        if (loader == null || string.IsNullOrEmpty(url)) return;
        loader.Load(url, BoundedWait.Start("picture download", PictureResult.Fail("no answer in time"), DownloadFinished));
    }

    /// <summary>A failed download keeps no picture.</summary>
    public void DownloadFinished(PictureResult result)
    {
        if (!result.Ok)
        {
            Merrowby.Platform.Log.Info($"Friends: a friend's picture did not load ({result.Error}); the placeholder stays");
            return;
        }
        var sprite = (PictureToSprite ?? FriendAvatarArt.ToSprite)(result, ID);
        if (sprite != null) ProfilePicture = sprite;
    }
}
