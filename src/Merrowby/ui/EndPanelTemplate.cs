/*
 * Assembles the end card in code and returns its scene object. Build registers the star art first,
 * because its images ask for that sprite by name, then stores the card's rectangle and its close
 * and replay buttons in the EndPanelAccessor. It adds no click listeners itself.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The end-of-content card: every level has been played for now, with Replay from level 1.</summary>
public static class EndPanelTemplate
{
    public static readonly Vector2 Size = new(1100, 700);

    public const string StarSprite = "ui_star_gold";

    public static void RegisterArt()
    {
        // Once the sprite is in the catalogue a later Build skips the registration.
        if (ArtCatalogue.Has(StarSprite)) return;
        ArtCatalogue.Register(StarSprite, new SpriteDef(128, 128, c =>
        {
            c.FillStar(64, 66, 5, 63, 30, new Color(0.78f, 0.5f, 0.1f));
            c.FillStar(64, 66, 5, 52, 24, Paint.Radial(new Vector2(56, 56), 56, new Color(1f, 0.96f, 0.6f), new Color(1f, 0.75f, 0.2f)));
        }) { pixelsPerUnit = 128 });
    }

    public static SceneObject Build()
    {
        RegisterArt();
        var card = SmallPanelTemplates.Card<EndPanelAccessor>("EndGamePanel", Size, "UI/End/Title", out var h, out var close);
        var t = card.transform;
        h.rectTransform = card;
        h.closeButton = close;
        for (int i = 0; i < 3; i++)
        {
            // The x runs -170, 0, 170; the middle star sits 30 higher and is 40 larger than its
            // neighbours, so the row reads as an arch.
            var star = Ui.Image("Star" + i, t, new Vector2(-170 + i * 170, i == 1 ? 150 : 120), new Vector2(i == 1 ? 170 : 130, i == 1 ? 170 : 130),
                Color.white, StarSprite);
            star.raycastTarget = false;
        }
        SmallPanelTemplates.Body("Body", t, new Vector2(0, -40), new Vector2(900, 150), "UI/End/Body", 58);
        h.replayButton = SmallPanelTemplates.Button("ReplayButton", t, new Vector2(0, -220), new Vector2(420, 130), PanelArt.Green, "UI/End/Replay", out _);
        return card.gameObject;
    }
}
