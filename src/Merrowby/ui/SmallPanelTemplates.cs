using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The templates of the lives card, the tip jar, the end-of-content card and the settings card, and the pieces
/// they share. Template buttons carry no listeners: a template's listener would hold the template's own
/// button, so the loader wires the copy's buttons when it arrives.
/// </summary>
public static class SmallPanelTemplates
{
    public static void Register()
    {
        PanelArt.RegisterAll();
        Templates.Register(SharedCanvasMemoryManager.LifesPanelAddress, LifesPanelTemplate.Build);
        Templates.Register(SharedCanvasMemoryManager.TipsPanelAddress, TipsPanelTemplate.Build);
        Templates.Register(SharedCanvasMemoryManager.EndGamePanelAddress, EndPanelTemplate.Build);
        if (!Templates.IsRegistered(SharedCanvasMemoryManager.SettingsPanelAddress))
            Templates.Register(SharedCanvasMemoryManager.SettingsPanelAddress, SettingsPanelTemplate.Build);
    }

    /// <summary>A template root dressed as the shared cream card: ribbon, title and close button. The root is the card.</summary>
    public static RectTransform Card<T>(string name, Vector2 size, string titleTerm, out T holder, out Button closeButton) where T : PanelHolder, new()
    {
        PanelArt.RegisterAll();
        var root = SceneObject.CreateTemplate(name);
        var card = root.AddComponent<RectTransform>();
        card.sizeDelta = size;
        var img = root.AddComponent<Image>();
        img.spriteName = "rounded";
        img.type = Image.Type.Sliced;
        img.color = PanelArt.Cream;
        holder = root.AddComponent<T>();
        var ribbon = Ui.Image("Header", card.transform, new Vector2(0, size.Y / 2f - 70f), new Vector2(size.X - 120f, 110f), PanelArt.Ribbon, "rounded");
        PanelArt.OutlinedLabel("Title", ribbon.transform, Vector2.Zero, new Vector2(size.X - 200f, 96f), titleTerm, 60);
        var close = Ui.Image("CloseButton", card.transform, new Vector2(size.X / 2f - 24f, size.Y / 2f - 24f), new Vector2(96, 96), PanelArt.Red, "circle");
        closeButton = close.gameObject.AddComponent<Button>();
        closeButton.targetGraphic = close;
        Ui.Image("Cross", close.transform, Vector2.Zero, new Vector2(64, 64), Color.white, PanelArt.Cross).raycastTarget = false;
        return card;
    }

    /// <summary>A labelled button as the shared UI draws them, with no listener yet.</summary>
    public static Button Button(string name, Transform parent, Vector2 pos, Vector2 size, Color color, string term, out TextLabel label)
    {
        var img = Ui.Image(name, parent, pos, size, color, "rounded");
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        label = PanelArt.OutlinedLabel("Label", img.transform, Vector2.Zero, size - new Vector2(30, 16), term, size.Y * 0.42f);
        return b;
    }

    /// <summary>Ink text of a card body, wrapped and shrunk to its box.</summary>
    public static TextLabel Body(string name, Transform parent, Vector2 pos, Vector2 size, string term, float fontSize, bool translate = true)
    {
        var l = Ui.Label(name, parent, pos, size, term, fontSize, PanelArt.Ink, translate);
        l.enableWordWrapping = true;
        l.enableAutoSizing = true;
        l.fontSizeMin = fontSize * 0.5f;
        l.fontSizeMax = fontSize;
        return l;
    }

    /// <summary>An empty element that holds a block of the card.</summary>
    public static SceneObject Block(string name, Transform parent, Vector2 pos, Vector2 size) => Ui.Element(name, parent, pos, size).gameObject;
}
