using Merrowby.Platform.Localisation;
using System.Globalization;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;
using Input = Merrowby.Platform.Input.Input;

/// <summary>The level's side panel (level, moves, goals) drawn in the world beside the board, the copies that
/// fly to the goal icons, and the plain cards of the goals intro and of a won or lost level. Displays follow the
/// level's model; nothing is read back from them.</summary>
public class LevelView : Component
{
    public const float IntroSeconds = 1.6f;
    public const float GoalsMetSeconds = 1.2f;
    internal const int HudOrder = 100;
    private const int CardOrder = 300;

    /// <summary>Where the level screen's parts go in world units (camera centred, <see cref="Merrowby.Level.LevelSceneBuilder.CameraSize"/>
    /// high): a left column holds Close, then the side panel with the power-up buttons at its foot; the board takes the rest.</summary>
    public readonly struct Layout
    {
        public const float Margin = 0.2f, ColumnWidth = 3.2f, CloseHeight = 0.8f, ButtonSize = 0.95f, ButtonStep = 1.05f;
        // The board's frame reaches this far beyond its cells; exit arrows a little further below.
        public const float Frame = 0.62f, ExitArrows = 0.85f, MaxScale = 1.1f;
        public readonly float halfWidth, halfHeight;

        public Layout(float aspect)
        {
            halfHeight = Merrowby.Level.LevelSceneBuilder.CameraSize;
            halfWidth = halfHeight * (aspect > 0.1f && float.IsFinite(aspect) ? aspect : 16f / 9f);
        }

        public float ColumnLeft => -halfWidth + Margin;
        public float ColumnX => ColumnLeft + ColumnWidth / 2f;
        public Vector2 CloseCentre => new(ColumnX, halfHeight - Margin - CloseHeight / 2f);
        public Vector2 CloseSize => new(ColumnWidth, CloseHeight);
        public float PanelTop => halfHeight - Margin - CloseHeight - Margin;
        public float PanelBottom => -halfHeight + Margin;
        public Vector2 PanelCentre => new(ColumnX, (PanelTop + PanelBottom) / 2f);
        public Vector2 PanelSize => new(ColumnWidth, PanelTop - PanelBottom);
        public Vector2 PowerUpCentre(int i) => new(ColumnX + (i - 1) * ButtonStep, PanelBottom + 0.15f + ButtonSize / 2f);
        public float BoardLeft => ColumnLeft + ColumnWidth + Margin;
        public float BoardRight => halfWidth - Margin;

        /// <summary>The status bar's height at the top of the screen: the shared canvas follows the window's width.</summary>
        public float StatusStrip => SharedCanvasBuilder.BarHeight / SharedCanvasBuilder.ReferenceWidth * 2f * halfWidth;

        /// <summary>The board's scale and centre so that its frame (and exit arrows) fit the area right of the column
        /// and below the status bar.</summary>
        public (float scale, Vector2 centre) Board(int cols, int rows, bool exits)
        {
            float below = exits ? ExitArrows : Frame;
            float w = Math.Max(1, cols) + 2 * Frame, h = Math.Max(1, rows) + Frame + below;
            float strip = StatusStrip;
            float s = Math.Min(Math.Min((BoardRight - BoardLeft) / w, (2 * halfHeight - 2 * Margin - strip) / h), MaxScale);
            // Cells are centred on the field; move it up by half of what the arrows add below, down by half the bar.
            return (s, new Vector2((BoardLeft + BoardRight) / 2f, (below - Frame) * s / 2f - strip / 2f));
        }

        /// <summary>World units to the reference units of a canvas matched to the screen's height.</summary>
        public static float UiPerWorld => 1080f / (2f * Merrowby.Level.LevelSceneBuilder.CameraSize);
    }

    public static Layout Current()
    {
        var cam = Camera.main;
        return new Layout(cam != null ? cam.aspect : 16f / 9f);
    }

    private LevelManager? level;
    private SceneObject? panel;
    private SpriteRenderer? panelBg;
    private Button? closeButton, gearButton;
    /// <summary>The decoration tokens this level pays; the win screen takes it over.</summary>
    internal DecorationTokensLevelReward? tokensReward;
    private TextRenderer? levelText, movesText, movesLabel, goalsLabel;
    private readonly SceneObject?[] slotIcon = new SceneObject?[2];
    private readonly SceneObject?[] slotTick = new SceneObject?[2];
    private readonly TextRenderer?[] slotCount = new TextRenderer?[2];
    private readonly WinningCondition?[] slotGoal = new WinningCondition?[2];
    private readonly int[] slotShown = { int.MinValue, int.MinValue };
    private SceneObject? card;
    private TextRenderer? cardTitle, cardLine, cardHint;
    private readonly SceneObject?[] cardIcons = new SceneObject?[2];
    private readonly TextRenderer?[] cardCounts = new TextRenderer?[2];
    private readonly SceneObject?[] cardTicks = new SceneObject?[2];
    private readonly Stack<SceneObject> copies = new();
    private bool lostShown;
    private int shownMoves = int.MinValue;
    // The won level's coins, counted up as the celebration's coins land.
    private SceneObject? coinsRow;
    private TextRenderer? coinsCount;
    private int shownSideCoins = int.MinValue;
    private int laidOutW = -1, laidOutH = -1;

    private const float CardWidth = 8.4f, PanelTextWidth = Layout.ColumnWidth - 0.4f;

    public override void Awake()
    {
        panel = Child("SidePanel", Vector3.Zero);
        panelBg = panel.AddComponent<SpriteRenderer>();
        panelBg.spriteName = "rounded";
        panelBg.drawMode = SpriteDrawMode.Sliced;
        panelBg.color = new Color(0.24f, 0.16f, 0.13f, 0.88f);
        panelBg.sortingOrder = HudOrder;

        levelText = Text(panel.transform, Vector3.Zero, 0.42f, new Color(1f, 0.93f, 0.8f));
        movesLabel = Text(panel.transform, Vector3.Zero, 0.36f, new Color(1f, 0.85f, 0.6f));
        movesText = Text(panel.transform, Vector3.Zero, 0.95f, Color.white);
        goalsLabel = Text(panel.transform, Vector3.Zero, 0.36f, new Color(1f, 0.85f, 0.6f));
        for (int i = 0; i < 2; i++)
        {
            var icon = new SceneObject("Image", panel.transform);
            icon.transform.localScale = new Vector3(1f, 1f, 1f);
            var r = icon.AddComponent<SpriteRenderer>();
            r.sortingOrder = HudOrder + 2;
            slotIcon[i] = icon;
            var tick = new SceneObject("Tick", icon.transform);
            tick.transform.localPosition = new Vector3(0.32f, -0.3f, 0);
            var tr = tick.AddComponent<SpriteRenderer>();
            tr.spriteName = BoardSprites.GoalTick;
            tr.sortingOrder = HudOrder + 4;
            slotTick[i] = tick;
            slotCount[i] = Text(panel.transform, Vector3.Zero, 0.55f, Color.white);
            icon.SetActive(false);
            slotCount[i]!.enabled = false;
        }

        coinsRow = new SceneObject("Coins", panel.transform);
        var coin = coinsRow.AddComponent<SpriteRenderer>();
        coin.spriteName = PanelArt.Coin;
        coin.sortingOrder = HudOrder + 2;
        coinsRow.transform.localScale = new Vector3(0.7f, 0.7f, 1f);
        coinsCount = Text(panel.transform, Vector3.Zero, 0.55f, Color.white);
        coinsRow.SetActive(false);
        coinsCount.enabled = false;

        card = Child("Card", new Vector3(0f, 0f, 0f));
        var cb = card.AddComponent<SpriteRenderer>();
        cb.spriteName = "rounded";
        cb.drawMode = SpriteDrawMode.Sliced;
        cb.size = new Vector2(CardWidth, 5.2f);
        cb.color = new Color(0.3f, 0.2f, 0.16f, 0.95f);
        cb.sortingOrder = CardOrder;
        cardTitle = Text(card.transform, new Vector3(0, 1.6f, 0), 0.8f, new Color(1f, 0.9f, 0.6f), CardOrder + 2);
        cardLine = Text(card.transform, new Vector3(0, 0.2f, 0), 0.5f, Color.white, CardOrder + 2);
        cardHint = Text(card.transform, new Vector3(0, -1.7f, 0), 0.38f, new Color(1f, 0.85f, 0.7f), CardOrder + 2);
        for (int i = 0; i < 2; i++)
        {
            var icon = new SceneObject("CardIcon", card.transform);
            icon.AddComponent<SpriteRenderer>().sortingOrder = CardOrder + 2;
            cardIcons[i] = icon;
            var tick = new SceneObject("Tick", icon.transform);
            tick.transform.localPosition = new Vector3(0.32f, -0.3f, 0);
            var tr = tick.AddComponent<SpriteRenderer>();
            tr.spriteName = BoardSprites.GoalTick;
            tr.sortingOrder = CardOrder + 4;
            tick.SetActive(false);
            cardTicks[i] = tick;
            cardCounts[i] = Text(card.transform, Vector3.Zero, 0.55f, Color.white, CardOrder + 2);
        }
        card.SetActive(false);

        BuildCloseButton();
        LayOut();
    }

    /// <summary>The way back to the cafe, at the top of the left column.</summary>
    private void BuildCloseButton()
    {
        var canvasObject = new SceneObject("LevelCanvas", transform);
        Ui.Canvas(canvasObject, 10);
        canvasObject.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 1f;
        // The door: the exit card, or straight out before the first move.
        closeButton = Ui.Button("BackButton", canvasObject.transform, Vector2.Zero, Vector2.One, new Color(0.85f, 0.45f, 0.35f), "Level/Exit/Button", closing: true);
        closeButton.onClick.AddListener(static () =>
        {
            if (GUIEvents.Live is { } gui) gui.OpenExitPanel(true);
            else LevelScreens.ToCafe();
        });
        gearButton = Ui.Button("SettingsButton", canvasObject.transform, Vector2.Zero, Vector2.One, new Color(0.45f, 0.4f, 0.5f), "");
        gearButton.GetComponentInChildren<TextLabel>(true)!.gameObject.SetActive(false);
        Ui.Image("Gear", gearButton.transform, Vector2.Zero, new Vector2(56, 56), Color.white, PanelArt.Gear).raycastTarget = false;
        gearButton.onClick.AddListener(static () => GUIEvents.Live?.ToggleSettingsPanel());
        tokensReward = DecorationTokensLevelReward.Build(canvasObject.transform);
    }

    /// <summary>During the celebration the side panel counts the coins that have landed: the level's coins minus those
    /// still jumping, from the model, never from a text.</summary>
    private void ShowSideCoins(LevelManager lm)
    {
        bool party = lm.gameState == GameState.PreWinAnimations;
        if (coinsRow!.activeSelf != party)
        {
            coinsRow.SetActive(party);
            coinsCount!.enabled = party;
        }
        var ui = UIPanelManager.manager;
        if (ui != null) ui.coinInSidePanelPosition = coinsRow.transform.position;
        if (!party) return;
        int n = UIPanelManager.SidePanelCoins(lm.celebrationCoins, ui?.celebrationCoinsInFlight ?? 0, -1);
        if (n == shownSideCoins) return;
        shownSideCoins = n;
        coinsCount!.text = n.ToString();
    }

    /// <summary>Places the column's parts for the window's shape; again whenever the window changes.</summary>
    private void LayOut()
    {
        laidOutW = Screen.width;
        laidOutH = Screen.height;
        var l = Current();
        var c = l.PanelCentre;
        panel!.transform.localPosition = new Vector3(c.X, c.Y, 0f);
        panelBg!.size = l.PanelSize;
        float top = l.PanelSize.Y / 2f;
        levelText!.transform.localPosition = new Vector3(0, top - 0.5f, 0);
        movesLabel!.transform.localPosition = new Vector3(0, top - 1.25f, 0);
        movesText!.transform.localPosition = new Vector3(0, top - 2.05f, 0);
        goalsLabel!.transform.localPosition = new Vector3(0, top - 3.0f, 0);
        for (int i = 0; i < 2; i++)
        {
            float y = top - 3.95f - i * 2.05f;
            slotIcon[i]!.transform.localPosition = new Vector3(0, y, 0);
            slotCount[i]!.transform.localPosition = new Vector3(0, y - 0.92f, 0);
        }
        coinsRow!.transform.localPosition = new Vector3(-0.75f, top - 8.3f, 0);
        coinsCount!.transform.localPosition = new Vector3(0.45f, top - 8.3f, 0);
        var uiScale = Layout.UiPerWorld;
        // The door takes the row but a square at its right, where the gear sits.
        var doorSize = new Vector2(l.CloseSize.X - l.CloseSize.Y - Layout.Margin, l.CloseSize.Y);
        var rt = closeButton!.GetComponent<RectTransform>()!;
        rt.anchoredPosition = (l.CloseCentre - new Vector2((l.CloseSize.X - doorSize.X) / 2f, 0)) * uiScale;
        rt.sizeDelta = doorSize * uiScale;
        var label = closeButton.GetComponentInChildren<TextLabel>()!;
        label.rectTransform.sizeDelta = doorSize * uiScale - new Vector2(24, 8);
        label.fontSize = label.fontSizeMax = l.CloseSize.Y * uiScale * 0.45f;
        var gear = gearButton!.GetComponent<RectTransform>()!;
        gear.anchoredPosition = (l.CloseCentre + new Vector2((l.CloseSize.X - l.CloseSize.Y) / 2f, 0)) * uiScale;
        gear.sizeDelta = new Vector2(l.CloseSize.Y, l.CloseSize.Y) * uiScale;
    }

    private SceneObject Child(string name, Vector3 at)
    {
        var go = new SceneObject(name, transform);
        go.transform.localPosition = at;
        return go;
    }

    private static TextRenderer Text(Transform parent, Vector3 at, float size, Color color, int order = HudOrder + 2)
    {
        var go = new SceneObject("Text", parent);
        go.transform.localPosition = at;
        var t = go.AddComponent<TextRenderer>();
        t.fontSize = size;
        t.color = color;
        t.sortingOrder = order;
        t.outlineWidth = size * 0.06f;
        t.outlineColor = new Color(0.15f, 0.08f, 0.05f);
        return t;
    }

    /// <summary>Sets a text, shrinking it from its design size until it fits the width on one line.</summary>
    private static void SetFitted(TextRenderer t, string text, float size, float width)
    {
        t.text = text;
        t.fontSize = size;
        float w = t.preferredSize.X;
        if (w > width && w > 0) t.fontSize = size * width / w;
    }

    /// <summary>Places the board's field beside the column, as large as the window allows; returns its scale.</summary>
    public float PlaceBoard(Transform field, int cols, int rows, bool exits)
    {
        var (s, centre) = Current().Board(cols, rows, exits);
        field.localPosition = new Vector3(centre.X, centre.Y, field.localPosition.Z);
        field.localScale = new Vector3(s, s, 1f);
        return s;
    }

    /// <summary>Shows the level's goals in their slots and keeps the moves counter on the model.</summary>
    public void Bind(LevelManager lm)
    {
        level = lm;
        lostShown = false;
        SetLabels(lm);
        shownMoves = int.MinValue;
        for (int i = 0; i < 2; i++)
        {
            var wc = i < lm.winningConditions.Count ? lm.winningConditions[i] : null;
            slotGoal[i] = wc;
            slotShown[i] = int.MinValue;
            slotIcon[i]!.SetActive(wc != null);
            slotCount[i]!.enabled = wc != null;
            if (wc == null) continue;
            slotIcon[i]!.GetComponent<SpriteRenderer>()!.spriteName = GoalSprite(lm, wc);
            slotTick[i]!.SetActive(false);
            ShowCount(i);
            wc.spriteUIPosition = slotIcon[i]!.transform.position;
            wc.spriteUI = slotIcon[i];
            wc.tickUI = slotTick[i];
            wc.textUI = slotCount[i]!.gameObject;
        }
        var unfed = UnfedCells(lm);
        for (int i = 0; i < unfed.Length && i < lm.squaresArray.Length; i++)
            if (unfed[i] && lm.squaresArray[i] is { } sq) sq.cellRenderer.sprite = BoardArt.CellUnfed;
        lm.onPieceBroken -= OnPieceBroken;
        lm.onPieceBroken += OnPieceBroken;
    }

    private void SetLabels(LevelManager lm)
    {
        SetFitted(levelText!, LevelTitle(lm.levelNumber), 0.42f, PanelTextWidth);
        SetFitted(movesLabel!, Term("Core/Moves", "Moves"), 0.36f, PanelTextWidth);
        SetFitted(goalsLabel!, Term("Core/Goals", "Goals"), 0.36f, PanelTextWidth);
    }

    /// <summary>Cells that no piece falls into after the start: no entry at their top, no generator above them, and
    /// no fed cell straight or diagonally above them.</summary>
    public static bool[] UnfedCells(LevelManager lm)
    {
        int cols = lm.maxCols, rows = lm.maxRows;
        var fed = new bool[cols * rows];
        var unfed = new bool[cols * rows];
        var entry = lm.colInfo.colIsEntry;
        var first = lm.colInfo.firstRow;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var sq = lm.GetSquare(c, r, false);
                if (sq == null || !sq.exists) continue;
                bool f = (c < entry.Length && entry[c] && c < first.Length && r == first[c]) || (r > 0 && lm.IsGenerator(lm.GetSquare(c, r - 1, false)));
                for (int dc = -1; dc <= 1 && !f && r > 0; dc++)
                    f = c + dc >= 0 && c + dc < cols && fed[c + dc + (r - 1) * cols];
                fed[c + r * cols] = f;
                unfed[c + r * cols] = !f;
            }
        return unfed;
    }

    private void OnPieceBroken(WinningCondition wc)
    {
        for (int i = 0; i < 2; i++)
            if (wc.textUI == slotCount[i]?.gameObject) ShowCount(i);
    }

    /// <summary>A goal's count drops with the piece that counts, when it breaks, not when its copy lands on the
    /// icon a second later: the pieces still in flight are already taken off.</summary>
    internal static int ShownCount(WinningCondition wc) => Math.Max(0, wc.pending - Math.Max(0, wc.numTilesMoving));

    private void ShowCount(int i)
    {
        var wc = slotGoal[i];
        if (wc == null || slotCount[i] == null) return;
        int n = ShownCount(wc);
        if (n == slotShown[i]) return;
        slotShown[i] = n;
        slotCount[i]!.text = n.ToString();
    }

    /// <summary>A view that goes away leaves the level's broken-piece event, so a later level never calls into it.</summary>
    public override void OnDestroy()
    {
        if (level != null) level.onPieceBroken -= OnPieceBroken;
    }

    public override void Update()
    {
        if (Screen.width != laidOutW || Screen.height != laidOutH) LayOut();
        var lm = level;
        if (lm == null) return;
        if (lm.remainingMovs != shownMoves)
        {
            shownMoves = lm.remainingMovs;
            movesText!.text = Math.Max(0, shownMoves).ToString();
        }
        for (int i = 0; i < 2; i++) ShowCount(i);
        if (lostShown && lm.gameState == GameState.PreFailed && Input.GetMouseButtonDown(0)) lm.GiveUp();
        ShowSideCoins(lm);
    }

    public void Pulse(WinningCondition wc, float to)
    {
        if (wc.spriteUI is not SceneObject icon || !icon.IsAlive) return;
        icon.transform.DOKill();
        icon.transform.localScale = new Vector3(1.1f, 1.1f, 1f);
        TweenEngine.Sequence()
            .Append(icon.transform.DOScale(1.1f * to, 0.1f))
            .AppendInterval(to < 1f ? 0.2f : 0f)
            .Append(icon.transform.DOScale(1.1f, 0.1f).SetEase(Ease.InOutQuad));
    }

    public void Complete(WinningCondition wc)
    {
        if (wc.textUI is { } t && t.IsAlive) t.GetComponent<TextRenderer>()!.enabled = false;
        if (wc.tickUI is { } k && k.IsAlive) k.SetActive(true);
    }

    // ---- copies flying to the goals -----------------------------------------------------------

    public SceneObject MakeCopy(string? sprite, Vector3 world, float scale)
    {
        SceneObject? go = null;
        while (copies.Count > 0 && go == null) { var c = copies.Pop(); if (c.IsAlive) go = c; }
        if (go == null)
        {
            go = new SceneObject("GoalCopy", transform);
            go.AddComponent<SpriteRenderer>().sortingLayerName = "Default";
        }
        go.SetActive(true);
        var r = go.GetComponent<SpriteRenderer>()!;
        r.spriteName = sprite;
        r.sortingOrder = HudOrder + 10 + GameRandomOrder();
        var fieldScale = level?.GameField?.localScale.X ?? 1f;
        go.transform.position = new Vector3(world.X, world.Y, 0f);
        go.transform.localScale = new Vector3(scale * fieldScale, scale * fieldScale, 1f);
        go.transform.localEulerAngles = Vector3.Zero;
        return go;
    }

    private static int GameRandomOrder() => BoardRandom.Range(0, 50);

    public void Release(SceneObject copy)
    {
        if (!copy.IsAlive) return;
        copy.transform.DOKill();
        copy.SetActive(false);
        copies.Push(copy);
    }

    // ---- cards --------------------------------------------------------------------------------

    public void ShowIntro(LevelManager lm)
    {
        level = lm;
        // The column counts the moves from now on, so it names them from now on too.
        SetLabels(lm);
        ShowCard(LevelTitle(lm.levelNumber), "", Term("Core/MovesLeft", $"{lm.remainingMovs} moves", ("MOVES", lm.remainingMovs.ToString(CultureInfo.InvariantCulture))));
        ShowCardGoals(lm, met: false);
    }

    /// <summary>The goals banner again after a win: each goal with its tick, before the celebration.</summary>
    public void ShowGoalsMet(LevelManager lm)
    {
        level = lm;
        ShowCard(Term("Core/Win/GoalsMet", "Goals complete!"), "", "");
        ShowCardGoals(lm, met: true);
    }

    private void ShowCardGoals(LevelManager lm, bool met)
    {
        for (int i = 0; i < 2; i++)
        {
            var wc = i < lm.winningConditions.Count ? lm.winningConditions[i] : null;
            cardIcons[i]!.SetActive(wc != null);
            cardCounts[i]!.enabled = wc != null;
            if (wc == null) continue;
            cardIcons[i]!.GetComponent<SpriteRenderer>()!.spriteName = GoalSprite(lm, wc);
            cardTicks[i]!.SetActive(met);
            // A met goal shows its tick in place of what was left.
            cardCounts[i]!.enabled = !met;
            cardCounts[i]!.text = Term("Core/GoalCount", "x" + wc.pending, ("NUM", wc.pending.ToString(CultureInfo.InvariantCulture)));
            // One goal sits in the middle; two share the card's width.
            float x = lm.winningConditions.Count == 1 ? 0f : -1.6f + i * 3.2f;
            cardIcons[i]!.transform.localPosition = new Vector3(x - 0.55f, 0.05f, 0);
            cardCounts[i]!.transform.localPosition = new Vector3(x + 0.6f, 0.05f, 0);
        }
    }

    public void ShowWon(int coins) =>
        ShowCard(Term("Core/Win/Title", "Level complete!"), Term("Core/Win/Coins", $"+{coins} coins", ("COINS", coins.ToString(CultureInfo.InvariantCulture))),
            Term("Core/Win/TapToContinue", "Tap to continue"));

    /// <summary>The sprite of the goal's own piece: a drop goal shows the drop, whatever its piece record holds.</summary>
    public static string? GoalSprite(LevelManager lm, WinningCondition wc) =>
        wc.goal == GoalType.DROP ? BoardSprites.Drop : lm.coreInfo.GetSpriteFromWC(new WinningCondition(wc), lm.gameBoard);

    private static string LevelTitle(int level) =>
        Term("Core/Level", "Level " + level, ("LVL_NUMBER", level.ToString(CultureInfo.InvariantCulture)));

    /// <summary>A translated text, or the English one when the term has no translation.</summary>
    private static string Term(string term, string fallback, params (string name, string value)[] parameters)
    {
        if (parameters.Length == 0) return Localization.Translate(term) ?? fallback;
        var map = new Dictionary<string, string>();
        foreach (var (n, v) in parameters) map[n] = v;
        return Localization.Translate(term, map) ?? fallback;
    }

    public void ShowLost()
    {
        ShowCard(Term("Core/Lost/Title", "Out of moves"), Term("Core/Lost/Body", "The goals were not reached"), Term("Core/Lost/TapToGoBack", "Tap to go back"));
        lostShown = true;
    }

    private void ShowCard(string title, string line, string hint)
    {
        card!.SetActive(true);
        SetFitted(cardTitle!, title, 0.8f, CardWidth - 0.8f);
        SetFitted(cardLine!, line, 0.5f, CardWidth - 0.8f);
        SetFitted(cardHint!, hint, 0.38f, CardWidth - 0.8f);
        for (int i = 0; i < 2; i++) { cardIcons[i]!.SetActive(false); cardCounts[i]!.enabled = false; }
        card.transform.localScale = new Vector3(0.8f, 0.8f, 1f);
        card.transform.DOScale(1f, 0.25f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    public void HideCard()
    {
        if (card == null || !card.IsAlive) return;
        card.SetActive(false);
        lostShown = false;
    }
}
