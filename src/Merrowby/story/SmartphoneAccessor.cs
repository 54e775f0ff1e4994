using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Skeletal;
using Merrowby.Platform.Ui;

/// <summary>
/// The phone of the ring and call scenes, drawn in code: a handset with its screen and sound waves that shakes
/// while "Ringing" and lifts and quiets in "Ringing2", with a red end button under it.
/// </summary>
public sealed class SmartphoneAccessor : Component
{
    public const string Address = "Panels/Smartphone";
    public const string SkeletonName = "skel_smartphone";
    public const string Ringing = "Ringing", Ringing2 = "Ringing2";
    const float Scale = 100f;

    public SceneObject? phoneRinging;
    public Button? endButton;
    public SkeletonGraphic? phoneSpine;
    public Graphic? phoneRenderer;

    /// <summary>Registers the phone's skeleton and template when they are not there yet.</summary>
    public static void Register()
    {
        if (!Merrowby.Platform.Content.Templates.IsRegistered(Address)) Merrowby.Platform.Content.Templates.Register(Address, Build);
        if (SkeletonLibrary.Has(SkeletonName)) return;
        var body = new Color(0.22f, 0.24f, 0.3f);
        var screen = new Color(0.55f, 0.82f, 0.95f);
        var wave = new Color(1f, 0.85f, 0.3f);
        new SkeletonBuilder(SkeletonName)
            .Bone("root").Bone("phone", "root").Bone("waveL", "phone", -1.6f, 1.2f).Bone("waveR", "phone", 1.6f, 1.2f)
            .Slot("waveL", "waveL", "wave", wave).Slot("waveR", "waveR", "wave", wave)
            .Slot("body", "phone", "body", body).Slot("screen", "phone", "screen", screen)
            .Slot("speaker", "phone", "speaker", body).Slot("button", "phone", "button", new Color(0.4f, 0.42f, 0.5f))
            .Slot("icon", "phone", "icon", Color.white)
            .Attach("default", "waveL", "wave", "circle", 0, 0, 0.7f, 1.4f)
            .Attach("default", "waveR", "wave", "circle", 0, 0, 0.7f, 1.4f)
            .Attach("default", "body", "body", "rounded", 0, 0, 2.3f, 4.2f)
            .Attach("default", "screen", "screen", "rounded", 0, 0.15f, 1.9f, 3.2f)
            .Attach("default", "speaker", "speaker", "rounded", 0, 1.9f, 0.7f, 0.14f)
            .Attach("default", "button", "button", "circle", 0, -1.75f, 0.34f, 0.34f)
            .Attach("default", "icon", "icon", "heart", 0, 0.3f, 0.9f, 0.9f)
            // It shakes and its waves pulse while it rings.
            .Animation(Ringing, 0.4f, a => a
                .Rotate("phone", (0, 0), (0.1f, 8), (0.2f, 0), (0.3f, -8), (0.4f, 0))
                .Scale("waveL", (0, 0.8f, 0.8f), (0.2f, 1.2f, 1.2f), (0.4f, 0.8f, 0.8f))
                .Scale("waveR", (0, 0.8f, 0.8f), (0.2f, 1.2f, 1.2f), (0.4f, 0.8f, 0.8f)))
            // Picked up: it rises a little, straightens and its waves fade away.
            .Animation(Ringing2, 0.6f, a => a
                .Rotate("phone", (0, 6), (0.3f, 0), (0.6f, 0))
                .Translate("phone", (0, 0, 0), (0.3f, 0, 0.3f), (0.6f, 0, 0.2f))
                .Tint("waveL", (0, wave), (0.4f, new Color(wave.r, wave.g, wave.b, 0)), (0.6f, new Color(wave.r, wave.g, wave.b, 0)))
                .Tint("waveR", (0, wave), (0.4f, new Color(wave.r, wave.g, wave.b, 0)), (0.6f, new Color(wave.r, wave.g, wave.b, 0))))
            .Build();
    }

    public static SceneObject Build()
    {
        Register();
        var root = new SceneObject("Smartphone").AddComponent<RectTransform>();
        root.StretchToParent();
        // Drawn above the shared dark layer, as the cafe's own panels are.
        var canvas = root.gameObject.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = ExitPanel.CanvasOrder;
        var h = root.gameObject.AddComponent<SmartphoneAccessor>();
        var phone = Ui.Element("PhoneRinging", root.transform, new Vector2(0, 60), new Vector2(2.6f * Scale * 1.6f, 4.6f * Scale * 1.6f));
        var g = phone.gameObject.AddComponent<SkeletonGraphic>();
        g.meshScale = Scale * 1.6f;
        g.unscaledTime = true;
        g.skeletonDataName = SkeletonName;
        h.phoneRinging = phone.gameObject;
        h.phoneSpine = g;
        h.phoneRenderer = g;
        var end = Ui.Image("EndCallButton", root.transform, new Vector2(0, -400), new Vector2(150, 150), PanelArt.Red, "circle");
        h.endButton = Ui.Acknowledged(end.gameObject.AddComponent<Button>(), closing: true);
        h.endButton.targetGraphic = end;
        // A handset laid down: the usual sign for hanging up.
        Ui.Image("Handset", end.transform, Vector2.Zero, new Vector2(92, 30), Color.white, "rounded").raycastTarget = false;
        phone.gameObject.SetActive(false);
        return root.gameObject;
    }
}
