using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// One friend's row in a picker: the round avatar, the name and a round tick. The picker builds only the rows in
/// view and hands each the friend it shows; the tick follows the friend's entry, not the row.
/// </summary>
public class UserLivesPanelFields : Component
{
    public Image? profilePic;
    public TextLabel? initials;
    public TextLabel? userName;
    public Button? selectButton;
    public SceneObject? tickImage;
    public string userID = "";
    public bool isSelected;

    /// <summary>The friend shown, while the row shows one.</summary>
    public UILifeRequestsManager.PickerRow? entry;
    /// <summary>The picture on the avatar now; none while the placeholder shows.</summary>
    public Sprite? shownPicture;

    public override void Awake()
    {
        isSelected = false;
        ShowTick();
    }

    /// <summary>The row shows the picture, or the placeholder disc when there is none yet, and the name as given (already safe to show).</summary>
    public void FillFields(Sprite? picture, string shownName, string id, string rawName)
    {
        userID = id;
        if (userName != null) userName.text = shownName;
        ShowPicture(picture, id, rawName);
    }

    public void ShowPicture(Sprite? picture, string id, string rawName)
    {
        shownPicture = picture;
        if (profilePic == null) return;
        if (picture != null)
        {
            profilePic.sprite = picture;
            profilePic.color = Merrowby.Platform.Color.white;
            if (initials != null) initials.gameObject.SetActive(false);
            return;
        }
        profilePic.spriteName = "circle";
        bool unknown = FriendAvatarArt.IsUnknown(rawName);
        profilePic.color = unknown ? FriendAvatarArt.Unknown : FriendAvatarArt.DiscColour(id);
        if (initials != null)
        {
            initials.text = FriendAvatarArt.Initials(rawName);
            initials.gameObject.SetActive(true);
        }
    }

    public void ToggleSelected()
    {
        isSelected = !isSelected;
        ShowTick();
    }

    public void Select()
    {
        isSelected = true;
        ShowTick();
    }

    public void Unselect()
    {
        isSelected = false;
        ShowTick();
    }

    public void ShowTick()
    {
        if (tickImage != null && tickImage.activeSelf != isSelected) tickImage.SetActive(isSelected);
    }
}
