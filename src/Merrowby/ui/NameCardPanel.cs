/*
 * Builds the settings panel's name card and writes its controls into the SettingsPanelAccessor it
 * is given. Build lays out the card, ribbon and close button, then calls Row twice for two name
 * rows of the same layout, whose out parameters land straight in the accessor's fields. No tap or
 * text handlers are attached here. The card and both refusal notices are left inactive.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Text;
using Merrowby.Platform.Ui;

/// <summary>The name card inside the settings panel: the player's name row and, once the guinea pig has arrived, the pet's.</summary>
public static class NameCardPanel
{
    public static readonly Vector2 Size = new(960, 680);
    static readonly Color Field = new(1f, 0.98f, 0.94f);

    public static void Build(Transform settings, SettingsPanelAccessor h)
    {
        var card = Ui.Image("NameCard", settings, Vector2.Zero, Size, PanelArt.Cream, "rounded").rectTransform;
        var ribbon = Ui.Image("Header", card.transform, new Vector2(0, Size.Y / 2f - 70f), new Vector2(Size.X - 120f, 110f), PanelArt.Ribbon, "rounded");
        PanelArt.OutlinedLabel("Title", ribbon.transform, Vector2.Zero, new Vector2(Size.X - 200f, 96f), "Metagame/Settings/Profile", 60);
        // Centred 24 in from the corner while half its width is 48, so the button overhangs the
        // card by 24 on both sides.
        var x = Ui.Image("NameCloseButton", card.transform, new Vector2(Size.X / 2f - 24f, Size.Y / 2f - 24f), new Vector2(96, 96), PanelArt.Red, "circle");
        var close = x.gameObject.AddComponent<Button>();
        close.targetGraphic = x;
        Ui.Image("Cross", x.transform, Vector2.Zero, new Vector2(64, 64), Color.white, PanelArt.Cross).raycastTarget = false;
        h.nameCard = card;
        h.nameCloseButton = close;
        // Rows are 250 high, so centres at 140 and -130 leave 20 between them.
        h.userNameRow = Row("UserName", card.transform, new Vector2(0, 140), "Metagame/Name/Player", out h.userNameField, out h.userNameOkButton, out h.notValidName);
        h.petNameRow = Row("PetName", card.transform, new Vector2(0, -130), "Metagame/Name/Pet", out h.petNameField, out h.petNameOkButton, out h.notValidPetName);
        card.gameObject.SetActive(false);
    }

    /// <summary>
    /// Parts are placed from the row's centre: the field ends at x 200 and the button begins at
    /// 220.
    /// </summary>
    static SceneObject Row(string name, Transform parent, Vector2 pos, string term, out InputField field, out Button ok, out SceneObject notice)
    {
        var row = SmallPanelTemplates.Block(name + "Row", parent, pos, new Vector2(Size.X - 80f, 250));
        var caption = SmallPanelTemplates.Body("Caption", row.transform, new Vector2(0, 85), new Vector2(Size.X - 140f, 60), term, 42);
        // The caption and the other texts ignore raycasts, leaving the field's box and the button
        // as the row's tap targets.
        caption.raycastTarget = false;
        var box = Ui.Image(name + "Field", row.transform, new Vector2(-110, 0), new Vector2(620, 100), Field, "rounded");
        var text = Ui.Label("Text", box.transform, Vector2.Zero, new Vector2(580, 80), "", 48, PanelArt.Ink, translate: false);
        text.alignment = TextAlignment.Left;
        // Typed markup shows as the characters themselves instead of styling the name.
        text.richText = false;
        text.FitOnOneLine(20f);
        text.raycastTarget = false;
        field = box.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.caretColor = PanelArt.Ink;
        // One more than allowed, so an over-long paste is refused with the notice rather than cut without a word.
        field.characterLimit = UISettingsManager.MaxNameLength + 1;
        ok = SmallPanelTemplates.Button(name + "OkButton", row.transform, new Vector2(320, 0), new Vector2(200, 100), PanelArt.Green, "Common/Ok", out _);
        var n = SmallPanelTemplates.Body("NotValid", row.transform, new Vector2(0, -85), new Vector2(Size.X - 140f, 56), "Metagame/Name/Invalid", 34);
        n.color = PanelArt.Red;
        n.raycastTarget = false;
        // The whole object goes out, so the accessor's user can switch the notice on and off.
        notice = n.gameObject;
        notice.SetActive(false);
        return row;
    }
}
