using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The HUD's notebook button: a round cream button left of Play with a spiral-bound notebook drawn on it.</summary>
public partial class UIManager
{
    public const string NotebookSprite = "cafe_notebook", UnseenDotSprite = "cafe_unseen_dot";
    /// <summary>Its side in canvas units; at 1280x720 it is 88 pixels across, about Play's height.</summary>
    public const float NotebookButtonSize = 132;
    /// <summary>Its centre's offset from the bottom centre of the canvas, in canvas units.</summary>
    public static readonly Vector2 NotebookButtonOffset = new(-300, 20 + 66);
    /// <summary>Where its centre lands in a 1280x720 window, in window pixels from the top left (the window tests click it).</summary>
    public static readonly Vector2 NotebookButtonCentre = new(440, 663);

    /// <summary>Builds the button under <paramref name="parent"/>, bottom-centre anchored, with its unseen dot and heart badge.</summary>
    public static Button BuildNotebookButton(Transform parent, out SceneObject unseenDot, out SceneObject heartBadge)
    {
        RegisterNotebookArt();
        var img = Ui.Image(UITasksManager.TaskListButtonName, parent, Vector2.Zero, new Vector2(NotebookButtonSize, NotebookButtonSize), Color.white, "circle");
        var rt = img.rectTransform;
        BottomAnchored(rt, 0.5f, new Vector2(NotebookButtonOffset.X, NotebookButtonOffset.Y - NotebookButtonSize / 2));
        rt.pivot = new Vector2(0.5f, 0);
        img.color = new Color(0.6f, 0.42f, 0.3f);
        var face = Ui.Image("Face", rt.transform, Vector2.Zero, new Vector2(NotebookButtonSize - 12, NotebookButtonSize - 12), PanelArt.Cream, "circle");
        face.raycastTarget = false;
        var book = Ui.Image("Notebook", rt.transform, new Vector2(0, -2), new Vector2(86, 96), Color.white, NotebookSprite);
        book.raycastTarget = false;
        var b = Ui.Acknowledged(img.gameObject.AddComponent<Button>());
        b.targetGraphic = img;
        unseenDot = Badge(UnseenTasksName, rt, new Vector2(1, 1), UnseenDotSprite, Color.white, 56);
        heartBadge = Badge(ReceivedLivesAlertName, rt, new Vector2(0, 1), "heart", PanelArt.Red, 44);
        return b;
    }

    static SceneObject Badge(string name, RectTransform on, Vector2 corner, string sprite, Color color, float size)
    {
        var img = Ui.Image(name, on.transform, Vector2.Zero, new Vector2(size, size), color, sprite);
        img.rectTransform.anchorMin = img.rectTransform.anchorMax = corner;
        img.rectTransform.anchoredPosition = new Vector2(corner.X > 0.5f ? -10 : 10, -10);
        img.raycastTarget = false;
        img.gameObject.SetActive(false);
        return img.gameObject;
    }

    static void RegisterNotebookArt()
    {
        if (!ArtCatalogue.Has(NotebookSprite))
            ArtCatalogue.Register(NotebookSprite, new SpriteDef(120, 134, c =>
            {
                var cover = new Color(0.35f, 0.55f, 0.78f);
                var edge = new Color(0.2f, 0.3f, 0.45f);
                var line = new Color(0.62f, 0.76f, 0.9f);
                var margin = new Color(0.88f, 0.32f, 0.3f);
                // Cover behind, the lined page on it, then the rings over the top edge.
                c.FillRoundedRect(10, 18, 104, 112, 12, edge);
                c.FillRoundedRect(14, 20, 98, 106, 10, cover);
                c.FillRoundedRect(22, 26, 84, 96, 6, new Color(1f, 0.98f, 0.93f));
                for (int k = 0; k < 6; k++) c.Line(28, 48 + 14 * k, 100, 48 + 14 * k, 2.5f, line);
                c.Line(40, 28, 40, 120, 3, margin);
                for (int k = 0; k < 5; k++)
                {
                    float x = 28 + 17 * k;
                    c.StrokeEllipse(x, 22, 6, 12, 4, new Color(0.45f, 0.45f, 0.5f));
                    c.FillCircle(x, 30, 3, edge);
                }
            }) { pixelsPerUnit = 134 });
        if (!ArtCatalogue.Has(UnseenDotSprite))
            ArtCatalogue.Register(UnseenDotSprite, new SpriteDef(128, 128, c =>
            {
                var spark = new Color(1f, 0.9f, 0.4f);
                c.FillStar(16, 18, 4, 15, 5, spark);
                c.FillStar(112, 24, 4, 12, 4, spark);
                c.FillStar(108, 110, 4, 10, 3, spark);
                c.FillCircle(64, 66, 44, new Color(0.6f, 0.12f, 0.12f));
                c.FillCircle(64, 66, 40, PanelArt.Red);
                c.FillRoundedRect(57, 38, 14, 36, 6, Color.white);
                c.FillCircle(64, 88, 8, Color.white);
            }) { pixelsPerUnit = 128 });
    }
}
