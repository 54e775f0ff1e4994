using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The common event button: a coloured disc with a white rim and the kind's icon, a red dot while the panel
/// was never opened, and under it a dark pill with the time left. The root is the button's place in its column.
/// </summary>
public static class LiveOpButtonTemplate
{
    public const string Address = "LiveOps/Button";
    public static readonly Vector2 Size = new(170, 216);
    static readonly Color pill = new(0.1f, 0.07f, 0.06f, 0.82f);

    public static SceneObject Build()
    {
        LiveOpArtDrawings.RegisterAll();
        PanelArt.RegisterAll();
        var root = SceneObject.CreateTemplate("LiveOpButton");
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = Size;
        var holder = root.AddComponent<LiveOpButtonAccessor>();
        root.AddComponent<LiveOpButtonSlot>();

        var rim = Ui.Image("Button", rt.transform, new Vector2(0, 24), new Vector2(156, 156), Color.white, "circle");
        holder.button = rim.gameObject.AddComponent<Button>();
        holder.button.targetGraphic = rim;
        holder.disc = Ui.Image("Disc", rim.transform, Vector2.Zero, new Vector2(136, 136), PanelArt.Ribbon, "circle");
        holder.disc.raycastTarget = false;
        holder.iconImage = Ui.Image("Icon", rim.transform, Vector2.Zero, new Vector2(96, 96), Color.white, LiveOpArtDrawings.Gift);
        holder.iconImage.raycastTarget = false;
        var dot = Ui.Image("NotSeen", rim.transform, new Vector2(56, 56), new Vector2(40, 40), PanelArt.Red, "circle");
        dot.raycastTarget = false;
        Ui.Image("Rim", dot.transform, Vector2.Zero, new Vector2(22, 22), new Color(1f, 1f, 1f, 0.35f), "circle").raycastTarget = false;
        holder.notSeenAlert = dot.gameObject;

        var time = Ui.Image("TimeLeft", rt.transform, new Vector2(0, -80), new Vector2(164, 48), pill, "rounded");
        time.raycastTarget = false;
        holder.timeLeft = time.gameObject;
        var days = PanelArt.OutlinedLabel("DaysLeft", time.transform, Vector2.Zero, new Vector2(150, 42), "LiveOpsUI/DaysLeft", 32);
        holder.daysLeftParamsManager = days.GetComponent<LocalizedText>();
        holder.hoursLeftText = PanelArt.OutlinedLabel("HoursLeft", time.transform, Vector2.Zero, new Vector2(150, 42), "", 32, translate: false);
        return root;
    }
}
