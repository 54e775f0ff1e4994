using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

/// <summary>The three power-up buttons of the level screen (straw, hand, hammer, by id). A button shows the lock
/// before the power-up's level, the stock when there is some, and "+" when there is none: a tap on "+" buys
/// the authored bundle with coins. Stocks live in the progress; the buttons only show them.</summary>
public class PowerUpsManager : Component
{
    public const int CanvasOrder = 40;
    private static readonly string[] icons = { SpecialsArt.Straw, SpecialsArt.Hand, SpecialsArt.Hammer };

    public LevelManager? level;
    private readonly Button?[] buttons = new Button?[3];
    private readonly TextLabel?[] counts = new TextLabel?[3];
    private readonly Image?[] plus = new Image?[3];
    private readonly Image?[] locks = new Image?[3];
    private Image? darkLayer;
    private readonly Image?[] iconImages = new Image?[3];
    private readonly Image?[] backs = new Image?[3];
    private readonly Image?[] rings = new Image?[3];
    private readonly int[] shownCount = { -1, -1, -1 };
    // Granted power-ups whose icons still fly to their button; the count leaves them out until they land.
    private readonly int[] inFlight = new int[3];
    private Button? bubbleBlocker;
    private Image? bubble;
    private TextLabel? bubbleText;
    /// <summary>Button whose "available from level" bubble shows, or -1.</summary>
    public int powerUpIDForTranslation = -1;
    public const string levelBoosterPUKey = "Core/AvailableLevel";
    /// <summary>The developer test level's own stock, never written to the progress.</summary>
    static readonly EngineSlot<TestStock?> testLevelStockSlot = new();
    private static TestStock? testLevelStock { get => testLevelStockSlot.Value; set => testLevelStockSlot.Value = value; }

    private sealed class TestStock
    {
        public readonly int[] n = { 3, 3, 3 };
    }
    private int laidOutW = -1, laidOutH = -1;
    private static readonly Color lockedIcon = new(0.35f, 0.35f, 0.38f, 0.75f);
    private static readonly Color lockedBack = new(0.55f, 0.55f, 0.58f);

    public override void Awake()
    {
        SpecialsArt.Register();
        Ui.Canvas(gameObject, CanvasOrder);
        // Matched to the height, so the buttons keep their place in the level view's column.
        gameObject.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 1f;
        darkLayer = Ui.Image("PowerUpDark", transform, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.35f));
        darkLayer.rectTransform.StretchToParent();
        darkLayer.raycastTarget = false;
        darkLayer.gameObject.SetActive(false);
        for (int i = 0; i < 3; i++)
        {
            int id = i;
            var bg = Ui.Image("PowerUp" + i, transform, Vector2.Zero, new Vector2(130, 130), Color.white, SpecialsArt.PowerUpButton);
            backs[i] = bg;
            // The ring of a selected power-up: the board waits for its target.
            var ring = Ui.Image("Selected", bg.transform, Vector2.Zero, new Vector2(156, 156), new Color(1f, 0.85f, 0.25f), SpecialsArt.Ring);
            ring.raycastTarget = false;
            ring.gameObject.SetActive(false);
            rings[i] = ring;
            var b = bg.gameObject.AddComponent<Button>();
            b.targetGraphic = bg;
            b.onClick.AddListener(() => Tapped(id));
            buttons[i] = b;
            var icon = Ui.Image("Icon", bg.transform, Vector2.Zero, new Vector2(86, 86), Color.white, icons[i]);
            icon.raycastTarget = false;
            iconImages[i] = icon;
            // The count sits on a dark badge of its own, so it reads over any icon.
            var badge = Ui.Image("CountBadge", bg.transform, new Vector2(42, -42), new Vector2(50, 50), Color.white, SpecialsArt.CountBadge);
            badge.raycastTarget = false;
            var c = Ui.Label("Count", badge.transform, Vector2.Zero, new Vector2(42, 40), "", 32f, Color.white, false);
            c.raycastTarget = false;
            c.enableWordWrapping = false;
            c.enableAutoSizing = true;
            c.fontSizeMax = 32f;
            c.fontSizeMin = 12f;
            counts[i] = c;
            var p = Ui.Image("Plus", bg.transform, new Vector2(42, -42), new Vector2(50, 50), Color.white, SpecialsArt.Plus);
            p.raycastTarget = false;
            plus[i] = p;
            var l = Ui.Image("Lock", bg.transform, new Vector2(42, -42), new Vector2(54, 54), Color.white, SpecialsArt.Padlock);
            l.raycastTarget = false;
            locks[i] = l;
        }
        BuildBubble();
        LayOut();
    }

    /// <summary>The "available from level" bubble, with a screen-wide catcher behind it so the next click closes it.</summary>
    private void BuildBubble()
    {
        var catcher = Ui.Image("BubbleBlocker", transform, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0f));
        catcher.rectTransform.StretchToParent();
        bubbleBlocker = catcher.gameObject.AddComponent<Button>();
        bubbleBlocker.targetGraphic = catcher;
        bubbleBlocker.onClick.AddListener(CloseAvailableLevelForPowerUp);
        catcher.gameObject.SetActive(false);
        bubble = Ui.Image("AvailableLevel", transform, Vector2.Zero, new Vector2(360, 96), new Color(1f, 0.97f, 0.88f), "rounded");
        bubble.raycastTarget = false;
        bubbleText = Ui.Label("Text", bubble.transform, Vector2.Zero, new Vector2(330, 80), "", 30f, new Color(0.3f, 0.2f, 0.15f), false);
        bubbleText.raycastTarget = false;
        bubble.gameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        testLevelStock = null;
    }

    public override void Update()
    {
        if (Screen.width != laidOutW || Screen.height != laidOutH) LayOut();
    }

    /// <summary>The buttons sit at the foot of the level view's side panel, whatever the window's shape.</summary>
    private void LayOut()
    {
        laidOutW = Screen.width;
        laidOutH = Screen.height;
        var l = LevelView.Current();
        float k = LevelView.Layout.UiPerWorld;
        float scale = LevelView.Layout.ButtonSize * k / 130f;
        for (int i = 0; i < 3; i++)
        {
            if (buttons[i] == null) continue;
            var rt = buttons[i]!.GetComponent<RectTransform>()!;
            rt.anchoredPosition = l.PowerUpCentre(i) * k;
            rt.transform.localScale = new Vector3(scale, scale, 1f);
        }
    }

    public override void Start()
    {
        level ??= LevelManager.Instance;
        if (level != null) level.powerUpsManager = this;
        // The developer test level plays with three of each, kept apart so nothing of it reaches the save.
        testLevelStock = level is { isTestLevel: true } ? new TestStock() : null;
        UpdatePowerUpsButtons();
    }

    // ---- stocks --------------------------------------------------------------------------------------

    private static PowerUp? Record(int id) => LevelHooks.Bank()?.GetPowerUpByID(id);

    public static int Stock(PowerUpType type)
    {
        if (testLevelStock != null && (int)type is >= 0 and < 3) return testLevelStock.n[(int)type];
        var pm = ProgressManager.manager;
        var p = LevelHooks.Bank()?.GetPowerUpByType(type);
        if (pm == null || p == null) return 0;
        return pm.availablePowerUps.TryGetValue(p, out int n) ? n : 0;
    }

    /// <summary>Adds to the player's stock of a power-up (never below 0).</summary>
    public static void Grant(PowerUpType type, int n)
    {
        if (testLevelStock != null && (int)type is >= 0 and < 3)
        {
            testLevelStock.n[(int)type] = Math.Max(0, testLevelStock.n[(int)type] + n);
            return;
        }
        var pm = ProgressManager.manager;
        var p = LevelHooks.Bank()?.GetPowerUpByType(type);
        if (pm == null || p == null) return;
        pm.availablePowerUps.TryGetValue(p, out int have);
        pm.availablePowerUps[p] = Math.Max(0, have + n);
    }

    public int GetNumberOfPowerUp(PowerUpType type) => Stock(type);

    public static bool IsPowerUpEnabled(PowerUp p) =>
        (ProgressManager.manager?.currentLevel ?? 0) >= p.level || Stock(p.type) > 0;

    /// <summary>The catalogue index of a power-up drawn uniformly among the enabled ones (straw, hammer, hand); -1 when none is.</summary>
    public static int GetRandomAvailablePowerUpsIndex()
    {
        var bank = LevelHooks.Bank();
        if (bank == null) return -1;
        int n = 0;
        foreach (var p in bank.powerUps) if (IsPowerUpEnabled(p)) n++;
        if (n == 0) return -1;
        int k = BoardRandom.Range(0, n);
        for (int i = 0; i < bank.powerUps.Count; i++)
            if (IsPowerUpEnabled(bank.powerUps[i]) && k-- == 0) return i;
        return -1;
    }

    // ---- the buttons -----------------------------------------------------------------------------------

    public void UpdatePowerUpsButtons()
    {
        for (int i = 0; i < 3; i++) UpdatePowerUpButton(i);
    }

    public void UpdatePowerUpButton(PowerUp p) => UpdatePowerUpButton(p.id);

    private void UpdatePowerUpButton(int id)
    {
        if (counts[id] == null) return;
        var p = Record(id);
        bool enabled = p != null && IsPowerUpEnabled(p);
        int stock = p != null ? Stock(p.type) : 0;
        ShowState(id, enabled, Math.Max(0, stock - inFlight[id]));
    }

    /// <summary>Locked: a grey button and icon with a padlock; else the stock on its badge, or "+" when there is none.</summary>
    private void ShowState(int id, bool enabled, int stock)
    {
        locks[id]!.gameObject.SetActive(!enabled);
        counts[id]!.transform.parent!.gameObject.SetActive(enabled && stock > 0);
        plus[id]!.gameObject.SetActive(enabled && stock == 0);
        if (shownCount[id] != stock) counts[id]!.text = stock.ToString(System.Globalization.CultureInfo.InvariantCulture);
        shownCount[id] = stock;
        iconImages[id]!.color = enabled ? Color.white : lockedIcon;
        backs[id]!.color = enabled ? Color.white : lockedBack;
    }

    /// <summary>What a button shows, for checks: whether it is locked and the count on it (-1 when it shows "+" or the lock).</summary>
    internal (bool locked, int count) Shown(int id)
    {
        bool locked = locks[id]!.gameObject.activeSelf;
        bool counted = counts[id]!.transform.parent!.gameObject.activeSelf;
        return (locked, counted ? shownCount[id] : -1);
    }

    internal bool RingShown(int id) => rings[id]!.gameObject.activeSelf;

    internal string? BubbleShown() => bubble != null && bubble.gameObject.activeSelf ? bubbleText!.text : null;

    private void Tapped(int id)
    {
        var p = Record(id);
        if (p == null) return;
        if (!IsPowerUpEnabled(p)) { ShowAvailableLevelForPowerUp(id); return; }
        BoardSound.Post(nameof(SOUND_EVENT.Ui_Tap_Basic));
        var b = buttons[id]!;
        TweenManagerGame.DisableButton(b, TweenManagerGame.ButtonLockSeconds);
        if (IsSelected(id)) CancelPowerUp(id);
        else if (Stock(p.type) > 0) SelectPowerUp(id);
        else if (GUIEvents.Live is { } gui) gui.OpenBuyPowerUpsPanel(id);
        else BuyPowerUp(id);
    }

    private bool IsSelected(int id)
    {
        var lm = level ?? LevelManager.Instance;
        return lm != null && id switch { 0 => lm.strawSelected, 1 => lm.handSelected, 2 => lm.hammerSelected, _ => false };
    }

    /// <summary>A second click on the selected power-up puts it away, when it can still be put away.</summary>
    private void CancelPowerUp(int id)
    {
        var lm = level ?? LevelManager.Instance;
        if (lm == null) return;
        if (id == 0) lm.CancelStraw(); else if (id == 1) lm.CancelHand(); else lm.CancelHammer();
    }

    public void ShowAvailableLevelForPowerUp(int powerUpID)
    {
        var p = Record(powerUpID);
        if (p == null || bubble == null || buttons[powerUpID] == null) return;
        powerUpIDForTranslation = powerUpID;
        var map = new Dictionary<string, string> { ["BOOSTER_PU_LVL"] = p.level.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        bubbleText!.text = Merrowby.Platform.Localisation.Localization.Translate(levelBoosterPUKey, map) ?? "Available from level " + p.level;
        var rt = buttons[powerUpID]!.GetComponent<RectTransform>()!;
        float scale = rt.transform.localScale.X;
        bubble.rectTransform.anchoredPosition = rt.anchoredPosition + new Vector2(0, 120f * scale);
        bubble.transform.localScale = new Vector3(scale, scale, 1f);
        bubbleBlocker!.gameObject.SetActive(true);
        bubble.gameObject.SetActive(true);
        bubble.transform.SetAsLastSibling();
    }

    public void CloseAvailableLevelForPowerUp()
    {
        powerUpIDForTranslation = -1;
        bubbleBlocker?.gameObject.SetActive(false);
        bubble?.gameObject.SetActive(false);
    }

    /// <summary>Buys the authored bundle with coins; refused (nothing spent) when the coins fall short.</summary>
    public bool BuyPowerUp(int id)
    {
        var pm = ProgressManager.manager;
        var bank = LevelHooks.Bank();
        var p = Record(id);
        if (pm == null || bank == null || p == null) return false;
        if (p.price <= 0 || pm.coins < p.price)
        {
            Merrowby.Platform.Log.Info($"Power-up {p.type}: {pm.coins} coins, {p.price} needed");
            LevelEndHooks.OpenBankFromPanel(GUIEvents.Live?.OpenBuyCard ?? (object)this);
            return false;
        }
        int lvl = level?.levelNumber ?? 0;
        pm.Spend(Currency.Coins, p.price, $"POWERUP_{p.type}_{lvl}", () => Grant(p.type, bank.nBoughtPowerUps), save: false);
        EventsManager.FirePowerUpUpdated(p.type, Stock(p.type));
        UpdatePowerUpButton(id);
        return true;
    }

    /// <summary>Selects a power-up when the player has one, the level plays and the level accepts it.</summary>
    public bool SelectPowerUp(int id)
    {
        var lm = level ?? LevelManager.Instance;
        var p = Record(id);
        if (lm == null || p == null || Stock(p.type) <= 0 || lm.gameState != GameState.Playing || !IsPowerUpEnabled(p)) return false;
        bool accepted = id switch
        {
            2 => lm.HammerSelected(),
            1 => lm.HandSelected(),
            0 => lm.StrawSelected(),
            _ => false,
        };
        if (!accepted) return false;
        if (darkLayer != null) darkLayer.gameObject.SetActive(true);
        rings[id]?.gameObject.SetActive(true);
        return true;
    }

    public void FinishedPowerUp()
    {
        if (darkLayer != null) darkLayer.gameObject.SetActive(false);
        foreach (var r in rings) r?.gameObject.SetActive(false);
    }

    public void RemovePowerUp(int id)
    {
        var p = Record(id);
        if (p != null) Grant(p.type, -1);
        UpdatePowerUpButton(id);
    }

    /// <summary>A granted power-up reached its button: the button unlocks and its count takes what the icon carried
    /// (the grant was made before the icon flew).</summary>
    public void AddPowerUp(int id, int share = 0)
    {
        if ((uint)id >= 3 || counts[id] == null) return;
        inFlight[id] = Math.Max(0, inFlight[id] - share);
        var p = Record(id);
        ShowState(id, true, Math.Max(0, (p != null ? Stock(p.type) : 0) - inFlight[id]));
    }

    /// <summary>Granted power-ups about to fly to button <paramref name="id"/>: the count leaves them out until they land.</summary>
    public void HoldInFlight(int id, int n)
    {
        if ((uint)id >= 3 || n <= 0) return;
        inFlight[id] += n;
        UpdatePowerUpButton(id);
    }

    /// <summary>Lands whatever is still held (the flights ended early): the counts show the stock.</summary>
    public void ReleaseInFlight()
    {
        for (int i = 0; i < 3; i++) inFlight[i] = 0;
        UpdatePowerUpsButtons();
    }

    /// <summary>A sparkle that swells and fades twice on the button, on UI time.</summary>
    public void PlayHint(int id)
    {
        if ((uint)id >= 3 || backs[id] == null) return;
        if (hints[id] == null)
        {
            var h = Ui.Image("Hint", backs[id]!.transform, Vector2.Zero, new Vector2(170, 170), new Color(1f, 0.95f, 0.6f, 0f), "sparkle");
            h.raycastTarget = false;
            hints[id] = h;
        }
        var img = hints[id]!;
        TweenEngine.Kill(img);
        img.transform.DOKill();
        img.gameObject.SetActive(true);
        img.color = img.color.WithAlpha(0f);
        img.transform.localScale = new Vector3(0.6f, 0.6f, 1f);
        img.DOFade(1f, 0.4f).SetLoops(4, LoopType.Yoyo).SetUpdate(true).OnComplete(() => { if (img.IsAlive) img.gameObject.SetActive(false); });
        img.transform.DOScale(1.15f, 0.4f).SetLoops(4, LoopType.Yoyo).SetUpdate(true);
    }

    private readonly Image?[] hints = new Image?[3];

    internal bool HintShown(int id) => (uint)id < 3 && hints[id] != null && hints[id]!.gameObject.activeSelf;

    public Vector3 ButtonWorldCentre(int id) =>
        (uint)id < 3 && buttons[id] != null ? buttons[id]!.GetComponent<RectTransform>()!.worldCenter : Vector3.Zero;

    /// <summary>The icon on a button, which pulses when a power-up lands (the button itself is scaled by the layout).</summary>
    public Transform? ButtonIcon(int id) => (uint)id < 3 ? iconImages[id]?.transform : null;
}
