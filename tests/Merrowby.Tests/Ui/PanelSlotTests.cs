/*
 * Follows single panels from their arrival to their release and checks what each one gives its
 * owner. Templates with just the widgets a test touches are registered first, then the shared
 * loader is asked for a panel and the world stepped until it stands in the scene. The owner is the
 * shared UI for the day, tip and blocker panels and AdsManager for the left-side ones. A panel
 * leaves by the route its screen uses, such as a close button or the end of an offer, and its
 * owner's reference must then be null.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

namespace Merrowby.Tests.Ui;

public class PanelSlotTests
{
    static Button Btn(string name, Transform parent) =>
        global::Ui.Button(name, parent, Vector2.Zero, new Vector2(100, 50), Color.white, "Common/Ok");

    /// <summary>
    /// Builds a template root with a RectTransform and the given holder on it. The caller fills the
    /// holder's fields, and those are what the loader hands on to the panel's owner.
    /// </summary>
    static SceneObject Root<T>(string name, out T holder) where T : PanelHolder, new()
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<RectTransform>();
        holder = root.AddComponent<T>();
        return root;
    }

    /// <summary>
    /// Must run before the first load, because a request for an address without a template fails at
    /// once.
    /// </summary>
    static void RegisterTemplates()
    {
        Templates.Register(SharedCanvasMemoryManager.NewDayAddress, () =>
        {
            var root = Root<NewDayAccessor>("NewDay", out var h);
            h.dayDescription = global::Ui.Label("Description", root.transform, Vector2.Zero, new Vector2(10, 10), "", 20, Color.white, false);
            return root;
        });
        Templates.Register(SharedCanvasMemoryManager.DayCompletedAddress, () =>
        {
            var root = Root<DayCompletedAccessor>("DayCompleted", out var h);
            h.clickToContinue = Btn("Continue", root.transform);
            return root;
        });
        Templates.Register(SharedCanvasMemoryManager.LeftSideRewardedAdButtonAddress, () =>
        {
            var root = Root<LeftSideRewardedAdButtonAccessor>("LeftSideButton", out var h);
            h.leftSideRewardedAdButtonRectTransform = root.GetComponent<RectTransform>();
            h.leftSideRewardedAdButton = Btn("Open", root.transform);
            // Authored hidden; the loader shows it.
            root.SetActive(false);
            return root;
        });
        Templates.Register(SharedCanvasMemoryManager.LeftSideRewardedAdPanelAddress, () =>
        {
            var root = Root<LeftSideRewardedAdPanelAccessor>("LeftSidePanel", out var h);
            h.leftSideRewardedAdPanelInstance = root.GetComponent<RectTransform>();
            // The array is indexed by the reward type's number. Only Coins and Lifes get a widget,
            // so Minutes stays empty on purpose and gives the test its logged case.
            h.rewardPanels[(int)RewardType.Coins] = new SceneObject("CoinsReward", root.transform);
            h.rewardPanels[(int)RewardType.Lifes] = new SceneObject("LivesReward", root.transform);
            return root;
        });
        Templates.Register(SharedCanvasMemoryManager.BoosterTipPanelAddress, () =>
        {
            var root = Root<BoosterTipAccessor>("BoosterTip", out var h);
            h.boostersTipPanel = root.GetComponent<RectTransform>();
            h.closeButton = Btn("Close", root.transform);
            return root;
        });
        // This template has no holder, only an Image and a Button on its root. The test below
        // finds the button there and expects a press to hide the whole object.
        Templates.Register(SharedCanvasMemoryManager.AvailableInLevelBlockerAddress, () =>
        {
            var root = SceneObject.CreateTemplate("Blocker");
            root.AddComponent<RectTransform>();
            root.AddComponent<Image>();
            root.AddComponent<Button>();
            return root;
        });
    }

    // Panel => how it stands on arrival, under which parent, and what its owner holds; then its release empties the owner.
    [Theory]
    [InlineData("newDay", true, "SharedPanels")]
    [InlineData("dayCompleted", true, "SharedPanels")]
    [InlineData("leftSideButton", true, "Left")]
    [InlineData("leftSidePanel", false, "SharedPanels")]
    [InlineData("boosterTip", false, "SharedPanels")]
    public void Each_panel_arrives_as_its_screen_needs_fills_its_owner_and_its_release_empties_it(string panel, bool active, string parent)
    {
        using var w = new PanelWorld();
        RegisterTemplates();
        // The ads manager and the cafe's side containers have to exist before the load, since the
        // arriving panel is parented to one of them or writes its references into the other.
        var ads = new SceneObject("Ads").AddComponent<AdsManager>();
        var cafe = new SceneObject("CafeUi").AddComponent<UIManager>();
        cafe.rightButtons = global::Ui.Element("Right", w.Ui.transform, Vector2.Zero, Vector2.One).transform;
        cafe.leftButtons = global::Ui.Element("Left", w.Ui.transform, Vector2.Zero, Vector2.One).transform;
        w.Ui.uiManager = cafe;
        var ui = w.Ui;
        var load = panel switch
        {
            "newDay" => SharedCanvasMemoryManager.LoadNewDay(),
            "dayCompleted" => SharedCanvasMemoryManager.LoadDayCompleted(),
            "leftSideButton" => SharedCanvasMemoryManager.LoadLeftSideRewardedAdButton(),
            "leftSidePanel" => SharedCanvasMemoryManager.LoadLeftSideRewardedAdPanel(),
            _ => SharedCanvasMemoryManager.LoadBoosterTipPanel(),
        };
        w.Step(2);
        Assert.Equal(PanelLoadStatus.Loaded, load.Status);
        var o = load.Result!;
        Assert.Equal(active, o.activeSelf);
        Assert.Equal(parent, o.transform.parent!.name);

        // A function and not a value, because the owner's field is read twice: it must be set
        // after the load and null after the release.
        Func<object?> owned = panel switch
        {
            "newDay" => () => ui.dayDescription,
            "dayCompleted" => () => ui.completedDay,
            "leftSideButton" => () => ads.leftSideRewardedAdButtonRectTransform,
            "leftSidePanel" => () => ads.leftSideRewardedAdPanelRectTransform,
            _ => () => ui.boostersTipPanel,
        };
        Assert.NotNull(owned());
        switch (panel)
        {
            case "dayCompleted":
                // The template gave the button no action, so the flag can only be set by a
                // listener added when the panel was loaded.
                o.GetComponentInChildren<Button>()!.Press();
                Assert.True(ui.continueCompletedDay);
                SharedCanvasMemoryManager.UnloadDayPanels();
                break;
            case "newDay":
                Assert.Same(o, ui.newDay);
                SharedCanvasMemoryManager.UnloadDayPanels();
                break;
            case "leftSidePanel":
                // The copy's own widgets, never the template's; a reward type with none is logged and left out.
                Assert.Same(o.transform.Find("CoinsReward")!.gameObject, ads.leftSideRewardPanels[RewardType.Coins]);
                // Two entries for the two widgets: the reward type without one is left out of the
                // dictionary, not stored as null.
                Assert.Equal(2, ads.leftSideRewardPanels.Count);
                Assert.Contains(w.World.LogLines, l => l.Contains("no widget for Minutes"));
                ads.EndLeftSideRewardedAdOffer();
                Assert.Empty(ads.leftSideRewardPanels);
                break;
            case "leftSideButton":
                // Ending the offer lets go of the button here and of the panel in the case above,
                // so one call has to cope with only one of the two being loaded.
                ads.EndLeftSideRewardedAdOffer();
                break;
            default:
                // Opened through the stack, its close lets it go.
                ui.OpenPanel(ui.boostersTipPanel!, false);
                w.Step();
                o.GetComponentInChildren<Button>()!.Press();
                Assert.Equal(0, ui.CountOpenedPanels());
                break;
        }
        // The object is checked a step after its release, when its removal has had time to take
        // effect.
        w.Step();
        Assert.Null(owned());
        Assert.False(o.IsAlive);
    }

    // The level panel brings the available-in-level blocker only while a booster is still locked.
    [Theory]
    [InlineData(3, true)]
    [InlineData(20, false)]
    public void The_blocker_comes_before_the_level_panel_only_while_a_booster_is_locked(int level, bool blocker)
    {
        using var w = new PanelWorld();
        RegisterTemplates();
        Templates.Register(SharedCanvasMemoryManager.LevelPanelAddress, () =>
        {
            var root = Root<LevelPanelAccessor>("Level", out var h);
            h.levelPanelRectTransform = root.GetComponent<RectTransform>();
            return root;
        });
        var services = new SceneObject("Services");
        var bank = services.AddComponent<BankManager>();
        // The boosters open at levels 5, 10 and 15. At level 3 all of them are locked and the
        // blocker is needed; at level 20 none is, and it must not even be requested.
        for (int id = 0; id < 3; id++) bank.boosters.Add(new Booster { id = id, level = 5 + 5 * id });
        // A manager that already exists is kept and only its level is changed, so there are never
        // two of them in play.
        ProgressManager.manager ??= services.AddComponent<ProgressManager>();
        ProgressManager.manager.currentLevel = level;
        var load = SharedCanvasMemoryManager.LoadLevelPanel();
        w.Step(2);
        Assert.Equal(PanelLoadStatus.Loaded, load.Status);
        Assert.Equal(blocker, SharedCanvasMemoryManager.IsLoadedOrLoading(SharedCanvasMemoryManager.AvailableInLevelBlockerAddress));
        Assert.Equal(blocker, w.Ui.availableInLevelBlockerPanel != null);
        // Without a blocker there is nothing to press, so the rest is for the locked case only.
        if (!blocker) return;
        var b = w.Ui.availableInLevelBlockerPanel!;
        // Shown by hand first, so that finding it inactive after the press proves that the press
        // hid it.
        b.SetActive(true);
        b.GetComponent<Button>()!.Press();
        Assert.False(b.activeSelf);
    }
}
