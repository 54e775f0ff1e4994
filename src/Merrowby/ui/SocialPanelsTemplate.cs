/*
 * Creates the sign-in interface as two separate object trees, one for the fade and one for the
 * panels, and hands each finished part to the component that works with it. Build is the entry
 * point: it makes both trees inactive, lets one private builder per card fill them, and activates
 * each when its references are set. The cards share one SocialLoginPanelsController and one
 * LocalCloudProgress; the builders store cards, logos and labels in their fields and wire buttons
 * to their methods. Only the controller is returned, and it holds the LocalCloudProgress in turn.
 */
using System.Numerics;
using Merrowby;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The sign-in panels of the cafe, drawn on a canvas of their own above the shared one (so they also show over
/// the title screen): connected, no connection, the two saves side by side, reload from the cloud and the switch
/// question. Under the shared canvas lies the fade that locks the cafe while a sign-in runs. All of it is built
/// with the cafe, so a panel shows on the frame it is asked for.
/// </summary>
public static class SocialPanelsTemplate
{
    /// <summary>
    /// Both orders are offsets from the shared canvas, so a change there keeps the sequence of
    /// fade, shared canvas, panels. If the shared order were 100, the fade would be at 90 and the
    /// panels at 110.
    /// </summary>
    public const int CanvasOrder = SharedCanvasBuilder.CanvasOrder + 10, FadeCanvasOrder = SharedCanvasBuilder.CanvasOrder - 10;
    /// <summary>
    /// Children are placed by fixed offsets from the card's centre, so a new size doesn't move
    /// them. ConflictSize, for example, gives edges at 750 and 450 from the centre, and its buttons
    /// reach down to 405.
    /// </summary>
    public static readonly Vector2 ConnectedSize = new(900, 620), ErrorSize = new(1000, 700), ConflictSize = new(1500, 900),
        ReloadSize = new(1000, 640), SwitchSize = new(1200, 680);
    static readonly Color Column = new(1f, 0.97f, 0.9f), Grey = new(0.62f, 0.56f, 0.52f), Warning = new(0.7f, 0.2f, 0.15f);

    /// <summary>Builds the panels' object with the controller and the conflict and reload panels, and the lock's fade.</summary>
    public static SocialLoginPanelsController Build()
    {
        // Registered before anything is drawn, because the builders below refer to sprites by
        // name.
        PanelArt.RegisterAll();
        SocialArt.RegisterAll();

        var fadeRoot = new SceneObject("SignInFade");
        // The tree stays inactive until the locker has its fadeLayer, so the component doesn't go
        // live with that field still empty.
        fadeRoot.SetActive(false);
        Ui.Canvas(fadeRoot, FadeCanvasOrder);
        var fade = Ui.Image("FadeLayer", fadeRoot.transform, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.45f));
        fade.rectTransform.StretchToParent();
        fade.gameObject.SetActive(false);
        // The locker sits on the root and switches a child. The root can then stay active, and the
        // locker with it, while the fade itself is hidden, which is how it starts.
        fadeRoot.AddComponent<ReloadProgressFromCloudLocker>().fadeLayer = fade.gameObject;
        fadeRoot.SetActive(true);

        var root = new SceneObject("SocialPanels");
        // Held inactive for the same reason as the fade: the builders fill the fields of both
        // components while nothing in this tree is live. Activating it earlier would expose
        // half-filled references.
        root.SetActive(false);
        Ui.Canvas(root, CanvasOrder);
        var local = root.AddComponent<LocalCloudProgress>();
        var c = root.AddComponent<SocialLoginPanelsController>();
        c.localCloudProgress = local;
        var t = root.transform;
        BuildConnected(t, c);
        BuildError(t, c);
        BuildConflict(t, c, local);
        BuildReload(t, local);
        BuildSwitch(t, c);
        root.SetActive(true);
        return c;
    }

    /// <summary>
    /// Puts three logos on the same spot, all hidden. Whoever shows one must hide the other two, or
    /// they are drawn over each other.
    /// </summary>
    static void Logos(Transform parent, Vector2 pos, float size, out SceneObject facebook, out SceneObject apple, out SceneObject google)
    {
        facebook = Logo(parent, SocialArt.FacebookLogo, pos, size);
        apple = Logo(parent, SocialArt.AppleLogo, pos, size);
        google = Logo(parent, SocialArt.GoogleLogo, pos, size);
    }

    static SceneObject Logo(Transform parent, string sprite, Vector2 pos, float size)
    {
        var img = Ui.Image(sprite, parent, pos, new Vector2(size, size), Color.white, sprite);
        img.raycastTarget = false;
        img.gameObject.SetActive(false);
        return img.gameObject;
    }

    static void BuildConnected(Transform parent, SocialLoginPanelsController c)
    {
        var card = PanelArt.Card("SocialLoginConnectedPanel", parent, ConnectedSize, "Social/ConnectedTitle", out var close);
        // The close button and OK lead to the same method, so both ways out behave alike.
        close.onClick.AddListener(c.CloseSocialLoginConnectedPanel);
        Logos(card.transform, new Vector2(0, 60), 200, out c.facebookLogoConnectedPanel, out c.appleLogoConnectedPanel, out c.googleLogoConnectedPanel);
        SmallPanelTemplates.Body("Text", card.transform, new Vector2(0, -100), new Vector2(760, 80), "Social/ConnectedText", 44);
        var ok = Ui.Button("OkButton", card.transform, new Vector2(0, -220), new Vector2(360, 110), PanelArt.Green, "Common/Ok", closing: true);
        ok.onClick.AddListener(c.CloseSocialLoginConnectedPanel);
        c.socialLoginConnectedPanel = card;
    }

    static void BuildError(Transform parent, SocialLoginPanelsController c)
    {
        var card = PanelArt.Card("SocialLoginErrorPanel", parent, ErrorSize, "Common/NoConnection", out var close);
        close.onClick.AddListener(c.CloseSocialLoginErrorPanel);
        // Found by object name: if the card's Header or Title child is renamed, this becomes null
        // without an error here.
        c.errorTitle = card.transform.Find("Header")?.Find("Title")?.gameObject.GetComponent<LocalizedText>();
        Logos(card.transform, new Vector2(0, 120), 150, out c.facebookLogoErrorPanel, out c.appleLogoErrorPanel, out c.googleLogoErrorPanel);
        c.errorDescription1 = SmallPanelTemplates.Body("Description1", card.transform, new Vector2(0, -15), new Vector2(860, 80), "Social/NoConnectionText1", 44).gameObject;
        c.errorDescription2 = SmallPanelTemplates.Body("Description2", card.transform, new Vector2(0, -100), new Vector2(860, 80), "Social/NoConnectionText2", 36).gameObject;
        // The message form, which no raiser fills: kept hidden.
        var message = SmallPanelTemplates.Body("Message", card.transform, new Vector2(0, -60), new Vector2(860, 160), "", 36);
        c.errorLocalizeComponent = message.GetComponent<LocalizedText>();
        // The message covers the same area as the two descriptions: it spans 20 to -140, they span
        // 25 to -55 and -60 to -140. Showing it therefore means hiding them.
        message.gameObject.SetActive(false);
        var ok = Ui.Button("OkButton", card.transform, new Vector2(0, -245), new Vector2(360, 110), PanelArt.Green, "Common/Ok", closing: true);
        ok.onClick.AddListener(c.CloseSocialLoginErrorPanel);
        c.socialLoginErrorPanel = card;
    }

    static void BuildConflict(Transform parent, SocialLoginPanelsController c, LocalCloudProgress l)
    {
        var card = PanelArt.Card("ConflictPanel", parent, ConflictSize, "Social/ConflictTitle", out var close);
        // No close: one of the two copies has to be chosen.
        close.gameObject.SetActive(false);
        var t = card.transform;
        SmallPanelTemplates.Body("Question", t, new Vector2(0, 250), new Vector2(1300, 70), "Social/ConflictText", 40);
        // Each column stands above the button that picks it: this device at -350 over
        // KeepLocalButton, the cloud at 350 over TakeCloudButton. Move a column and its button
        // together, or the player picks the wrong save.
        ColumnOf(t, -350, "Social/ThisDevice", out l.localLevel, out l.localCoins, out l.localDate);
        ColumnOf(t, 350, "Social/Cloud", out l.cloudLevel, out l.cloudCoins, out l.cloudDate);
        var differ = SmallPanelTemplates.Body("DifferentAccounts", t, new Vector2(0, -235), new Vector2(1300, 60), "Social/DifferentAccounts", 38);
        differ.color = Warning;
        // Starts hidden; its reference goes to LocalCloudProgress, not to the controller.
        differ.gameObject.SetActive(false);
        l.differentAccountsLine = differ.gameObject;
        var keep = Ui.Button("KeepLocalButton", t, new Vector2(-350, -345), new Vector2(560, 120), PanelArt.Green, "Social/KeepLocal");
        keep.onClick.AddListener(c.KeepLocalProgress);
        var take = Ui.Button("TakeCloudButton", t, new Vector2(350, -345), new Vector2(560, 120), PanelArt.Ribbon, "Social/TakeCloud");
        take.onClick.AddListener(l.DownloadProgressFromCloud);
        l.conflictPanel = card;
    }

    static void ColumnOf(Transform parent, float x, string header, out TextLabel level, out TextLabel coins, out TextLabel date)
    {
        // The header term also names the object, with the slash replaced: "Social/Cloud" becomes
        // "Social_Cloud".
        var col = Ui.Image(header.Replace('/', '_'), parent, new Vector2(x, 20), new Vector2(620, 380), Column, "rounded");
        col.raycastTarget = false;
        var ct = col.transform;
        SmallPanelTemplates.Body("Header", ct, new Vector2(0, 140), new Vector2(560, 70), header, 50).fontStyle = Merrowby.Platform.Text.FontStyles.Bold;
        level = Row(ct, 45, "Social/Level", 48);
        coins = Row(ct, -40, "Social/Coins", 48);
        date = Row(ct, -125, "Social/Saved", 36);
    }

    /// <summary>
    /// Returns only the value label, since the caption is fixed. The value is data, so it is
    /// neither translated nor parsed for markup. Body turns wrapping on, and it is turned off again
    /// here: with Body's auto-sizing a long value stays on one line and shrinks, from 48 down to 24
    /// at the least.
    /// </summary>
    static TextLabel Row(Transform parent, float y, string caption, float valueSize)
    {
        var cap = SmallPanelTemplates.Body("Caption", parent, new Vector2(-155, y), new Vector2(230, 70), caption, 38);
        cap.alignment = Merrowby.Platform.Text.TextAlignment.Left;
        var value = SmallPanelTemplates.Body("Value", parent, new Vector2(105, y), new Vector2(340, 70), "", valueSize, translate: false);
        value.alignment = Merrowby.Platform.Text.TextAlignment.Right;
        value.richText = false;
        value.enableWordWrapping = false;
        return value;
    }

    static void BuildReload(Transform parent, LocalCloudProgress l)
    {
        var card = PanelArt.Card("ReloadPanel", parent, ReloadSize, "Social/ReloadTitle", out var close);
        close.gameObject.SetActive(false);
        var t = card.transform;
        l.facebookReloadPanel = Variant(t, "FacebookReloadPanel", SocialArt.FacebookLogo);
        l.appleReloadPanel = Variant(t, "AppleReloadPanel", SocialArt.AppleLogo);
        l.googleReloadPanel = Variant(t, "GoogleReloadPanel", SocialArt.GoogleLogo);
        SmallPanelTemplates.Body("Text", t, new Vector2(0, -60), new Vector2(860, 110), "Social/ReloadText", 46);
        var load = Ui.Button("ReloadButton", t, new Vector2(0, -215), new Vector2(420, 120), PanelArt.Green, "Social/ReloadButton");
        // The same download as the conflict card's TakeCloudButton. With the close button hidden,
        // this is the card's only active button.
        load.onClick.AddListener(l.DownloadProgressFromCloud);
        l.reloadPanel = card;
    }

    static SceneObject Variant(Transform parent, string name, string logo)
    {
        var v = Ui.Element(name, parent, Vector2.Zero, Vector2.Zero).gameObject;
        // Logo returns its object hidden, so it is switched on here and the holder is hidden
        // instead. Activating the holder alone then shows the logo.
        Logo(v.transform, logo, new Vector2(0, 100), 170).SetActive(true);
        v.SetActive(false);
        return v;
    }

    static void BuildSwitch(Transform parent, SocialLoginPanelsController c)
    {
        var card = PanelArt.Card("SwitchAccountPanel", parent, SwitchSize, "Social/SwitchTitle", out var close);
        // Without a close button the question is answered through Cancel or Switch, and each
        // reports to the controller.
        close.gameObject.SetActive(false);
        var t = card.transform;
        Logos(t, new Vector2(0, 130), 140, out c.facebookLogoSwitchPanel, out c.appleLogoSwitchPanel, out c.googleLogoSwitchPanel);
        var q = SmallPanelTemplates.Body("Question", t, new Vector2(0, -50), new Vector2(1040, 180), "Social/SwitchQuestion", 44);
        c.switchQuestion = q.GetComponent<LocalizedText>();
        var cancel = Ui.Button("CancelButton", t, new Vector2(-260, -235), new Vector2(420, 120), Grey, "Common/Cancel", closing: true);
        cancel.onClick.AddListener(c.CancelAccountSwitch);
        var ok = Ui.Button("SwitchButton", t, new Vector2(260, -235), new Vector2(420, 120), PanelArt.Green, "Social/Switch");
        ok.onClick.AddListener(c.ConfirmAccountSwitch);
        c.switchAccountPanel = card;
    }
}
