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
        LayOut();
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
        UpdatePowerUpsButtons();
    }

    // ---- stocks --------------------------------------------------------------------------------------

    private static PowerUp? Record(int id) => BankManager.manager?.GetPowerUpByID(id);

    public static int Stock(PowerUpType type)
    {
        var pm = ProgressManager.manager;
        var p = BankManager.manager?.GetPowerUpByType(type);
        if (pm == null || p == null) return 0;
        return pm.availablePowerUps.TryGetValue(p, out int n) ? n : 0;
    }

    /// <summary>Adds to the player's stock of a power-up (never below 0).</summary>
    public static void Grant(PowerUpType type, int n)
    {
        var pm = ProgressManager.manager;
        var p = BankManager.manager?.GetPowerUpByType(type);
        if (pm == null || p == null) return;
        pm.availablePowerUps.TryGetValue(p, out int have);
        pm.availablePowerUps[p] = Math.Max(0, have + n);
    }

    public int GetNumberOfPowerUp(PowerUpType type) => Stock(type);

    public static bool IsPowerUpEnabled(PowerUp p) =>
        (ProgressManager.manager?.currentLevel ?? 0) >= p.level || Stock(p.type) > 0;

    // ---- the buttons -----------------------------------------------------------------------------------

    public void UpdatePowerUpsButtons()
    {
        for (int i = 0; i < 3; i++) UpdatePowerUpButton(i);
    }

    private void UpdatePowerUpButton(int id)
    {
        if (counts[id] == null) return;
        var p = Record(id);
        bool enabled = p != null && IsPowerUpEnabled(p);
        int stock = p != null ? Stock(p.type) : 0;
        ShowState(id, enabled, stock);
    }

    /// <summary>Locked: a grey button and icon with a padlock; else the stock on its badge, or "+" when there is none.</summary>
    private void ShowState(int id, bool enabled, int stock)
    {
        locks[id]!.gameObject.SetActive(!enabled);
        counts[id]!.transform.parent!.gameObject.SetActive(enabled && stock > 0);
        plus[id]!.gameObject.SetActive(enabled && stock == 0);
        counts[id]!.text = stock.ToString(System.Globalization.CultureInfo.InvariantCulture);
        iconImages[id]!.color = enabled ? Color.white : lockedIcon;
        backs[id]!.color = enabled ? Color.white : lockedBack;
    }

    /// <summary>What a button shows, for checks: whether it is locked and the count on it (-1 when it shows "+" or the lock).</summary>
    internal (bool locked, int count) Shown(int id)
    {
        bool locked = locks[id]!.gameObject.activeSelf;
        bool counted = counts[id]!.transform.parent!.gameObject.activeSelf;
        return (locked, counted && int.TryParse(counts[id]!.text, out int n) ? n : -1);
    }

    private void Tapped(int id)
    {
        var p = Record(id);
        if (p == null || !IsPowerUpEnabled(p)) return;
        BoardSound.Post(nameof(SOUND_EVENT.Ui_Tap_Basic));
        var b = buttons[id]!;
        b.interactable = false;
        DOVirtual.DelayedCall(0.5f, () => { if (b.IsAlive) b.interactable = true; }, true);
        if (Stock(p.type) > 0) SelectPowerUp(id);
        else BuyPowerUp(id);
    }

    /// <summary>Buys the authored bundle with coins; refused (nothing spent) when the coins fall short.</summary>
    public bool BuyPowerUp(int id)
    {
        var pm = ProgressManager.manager;
        var bank = BankManager.manager;
        var p = Record(id);
        if (pm == null || bank == null || p == null) return false;
        if (p.price <= 0 || pm.coins < p.price)
        {
            Merrowby.Platform.Log.Info($"Power-up {p.type}: {pm.coins} coins, {p.price} needed");
            return false;
        }
        pm.coins -= p.price;
        Grant(p.type, bank.nBoughtPowerUps);
        int lvl = level?.levelNumber ?? 0;
        EventsManager.FireVirtualCurrencySpent(pm.coins, p.price, $"POWERUP_{p.type}_{lvl}");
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
        return true;
    }

    public void FinishedPowerUp()
    {
        if (darkLayer != null) darkLayer.gameObject.SetActive(false);
    }

    public void RemovePowerUp(int id)
    {
        var p = Record(id);
        if (p != null) Grant(p.type, -1);
        UpdatePowerUpButton(id);
    }

    /// <summary>A granted power-up reached its button: the button unlocks and shows the stock the progress holds
    /// (the grant was made before the icon flew).</summary>
    public void AddPowerUp(int id)
    {
        if (counts[id] == null) return;
        var p = Record(id);
        ShowState(id, true, p != null ? Stock(p.type) : 0);
    }
}
