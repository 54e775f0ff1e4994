using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

// The name card over the settings: the player's name and, once the guinea pig is in the cafe, the pet's. A story's
// name step opens it with no way out but OK, and the name shown is always a valid one.
public partial class UISettingsManager
{
    public const int MaxNameLength = SettingsManager.MaxNameLength;

    public enum NameAsked { None, Player, Pet, Both }

    NameAsked pendingCard, storyAsks, cardShows;

    /// <summary>A story waits for a name: neither the card nor the settings can be closed.</summary>
    public bool StoryAsksName => storyAsks != NameAsked.None;

    public NameAsked NameCardShows => cardShows;

    public event Action? OnUserNameChanged, OnGuineaPigNameChanged;

    /// <summary>The settings' name rule; the card's field fits its 20 characters.</summary>
    public static bool IsValidName(string? name) => SettingsManager.IsValidName(name);

    /// <summary>Edit profile: the player's name, and the pet's once it has arrived.</summary>
    public void OpenChangeNamePanel()
    {
        bool pet = ProgressManager.manager?.isPiggyInShop == true;
        OpenNameCard(pet ? NameAsked.Both : NameAsked.Player);
    }

    public void OpenChangeUserNamePanel(bool fromButton) => OpenNameCard(NameAsked.Player);
    public void OpenChangeGuineaPigNamePanel(bool fromButton) => OpenNameCard(NameAsked.Pet);

    void OpenNameCard(NameAsked kind)
    {
        var ui = UIPanelManager.manager;
        var h = Holder();
        var s = SettingsManager.manager;
        if (ui == null || h?.nameCard == null || s == null || rectTransform == null) return;
        bool player = kind is NameAsked.Player or NameAsked.Both, pet = kind is NameAsked.Pet or NameAsked.Both;
        cardShows = kind;
        SetActive(h.userNameRow, player);
        SetActive(h.petNameRow, pet);
        PlaceRow(h.userNameRow, pet ? 140 : -20);
        PlaceRow(h.petNameRow, player ? -130 : -20);
        h.userNameField?.SetTextWithoutNotify(s.userName);
        h.petNameField?.SetTextWithoutNotify(s.petName);
        SetActive(h.notValidName, false);
        SetActive(h.notValidPetName, false);
        bool closable = !StoryAsksName;
        if (h.nameCloseButton != null) SetActive(h.nameCloseButton.gameObject, closable);
        if (h.closeButton != null) SetActive(h.closeButton.gameObject, closable);
        if (ui.IsOpened(h.nameCard)) return;
        ui.DarkenPanel(rectTransform);
        ui.RegisterClose(h.nameCard, CloseNameCardFromButton);
        ui.OpenPanelTween(h.nameCard, false, false);
    }

    static void PlaceRow(SceneObject? row, float y)
    {
        var rt = row?.GetComponent<RectTransform>();
        if (rt != null) rt.anchoredPosition = new Vector2(0, y);
    }

    void CloseNameCardFromButton()
    {
        if (StoryAsksName) return;
        CloseNameCard(true);
    }

    /// <summary>Closes the card by its own stack entry; the settings below come back.</summary>
    void CloseNameCard(bool fromButton)
    {
        var ui = UIPanelManager.manager;
        var h = Holder();
        if (ui == null || h?.nameCard == null) return;
        cardShows = NameAsked.None;
        if (h.closeButton != null) SetActive(h.closeButton.gameObject, !StoryAsksName);
        if (!ui.IsOpened(h.nameCard) && !h.nameCard.gameObject.activeSelf) return;
        ui.ClosePanelTween(h.nameCard, false, false, false);
        ui.LightenPanel(rectTransform);
    }

    public void ChangeUserName()
    {
        var h = Holder();
        var s = SettingsManager.manager;
        if (h?.userNameField == null || s == null) return;
        string typed = h.userNameField.text;
        if (!IsValidName(typed)) { Refuse(h.notValidName); return; }
        s.SetUserName(typed.Trim());
        SetActive(h.notValidName, false);
        CloseNameCard(false);
        OnUserNameChanged?.Invoke();
    }

    public void ChangeGuineaPigName()
    {
        var h = Holder();
        var s = SettingsManager.manager;
        if (h?.petNameField == null || s == null) return;
        string typed = h.petNameField.text;
        if (!IsValidName(typed)) { Refuse(h.notValidPetName); return; }
        s.SetPetName(typed.Trim());
        SetActive(h.notValidPetName, false);
        CloseNameCard(false);
        OnGuineaPigNameChanged?.Invoke();
    }

    static void Refuse(SceneObject? notice)
    {
        if (notice == null || !notice.IsAlive) return;
        notice.SetActive(true);
        notice.transform.DOKill();
        notice.transform.localScale = Vector3.One;
        notice.transform.DOPunchScale(new Vector3(0.15f, 0.15f, 1f), 0.3f, 7, 1f).SetUpdate(true);
    }

    // ---- a story's name step ---------------------------------------------------------------------

    /// <summary>Opens the settings with the player's or the pet's name card for a story; false when nothing can show.</summary>
    public virtual bool OpenNameInput(bool openChangeNameUser, bool openChangeGPName)
    {
        var ui = UIPanelManager.manager;
        if (ui == null || (!openChangeNameUser && !openChangeGPName)) return false;
        var kind = openChangeNameUser ? NameAsked.Player : NameAsked.Pet;
        storyAsks = kind;
        if (ui.settingsPanelOpened && IsPanelShown)
        {
            OpenNameCard(kind);
            return true;
        }
        pendingCard = kind;
        ui.OpenSettingsPanel(true);
        if (ui.settingsPanelOpened) return true;
        storyAsks = pendingCard = NameAsked.None;
        return false;
    }

    /// <summary>The story's name step ended: the card and the settings close.</summary>
    public virtual void CloseNameInput()
    {
        storyAsks = NameAsked.None;
        pendingCard = NameAsked.None;
        CloseSettingsPanel(false);
    }

    void GiveUpStoryName()
    {
        var asked = storyAsks;
        storyAsks = NameAsked.None;
        if (asked == NameAsked.None) return;
        Log.Warning("Settings: the name card could not show; the story goes on with the name the player has");
        if (asked == NameAsked.Pet) OnGuineaPigNameChanged?.Invoke();
        else OnUserNameChanged?.Invoke();
    }

    public void RaiseUserNameChanged() => OnUserNameChanged?.Invoke();
    public void RaiseGuineaPigNameChanged() => OnGuineaPigNameChanged?.Invoke();

}
