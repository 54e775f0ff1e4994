using Merrowby.Platform.Localisation;
using System.Globalization;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Input = Merrowby.Platform.Input.Input;

/// <summary>The level's side panel (level, moves, goals) drawn in the world beside the board, the copies that
/// fly to the goal icons, and the plain cards of the goals intro and of a won or lost level. Displays follow the
/// level's model; nothing is read back from them.</summary>
public class LevelView : Component
{
    public const float IntroSeconds = 1.6f;
    private const float PanelX = -8.1f;
    private const float PanelWidth = 3.0f;
    private const int HudOrder = 100;
    private const int CardOrder = 300;

    private LevelManager? level;
    private TextRenderer? levelText, movesText;
    private readonly SceneObject?[] slotIcon = new SceneObject?[2];
    private readonly SceneObject?[] slotTick = new SceneObject?[2];
    private readonly TextRenderer?[] slotCount = new TextRenderer?[2];
    private SceneObject? card;
    private TextRenderer? cardTitle, cardLine, cardHint;
    private readonly SceneObject?[] cardIcons = new SceneObject?[2];
    private readonly TextRenderer?[] cardCounts = new TextRenderer?[2];
    private readonly Stack<SceneObject> copies = new();
    private bool lostShown;
    private int shownMoves = int.MinValue;

    public override void Awake()
    {
        var panel = Child("SidePanel", new Vector3(PanelX, 0f, 0f));
        var bg = panel.AddComponent<SpriteRenderer>();
        bg.spriteName = "rounded";
        bg.drawMode = SpriteDrawMode.Sliced;
        bg.size = new Vector2(PanelWidth, 10.4f);
        bg.color = new Color(0.24f, 0.16f, 0.13f, 0.88f);
        bg.sortingOrder = HudOrder;

        levelText = Text(panel.transform, new Vector3(0, 4.55f, 0), 0.42f, new Color(1f, 0.93f, 0.8f));
        Text(panel.transform, new Vector3(0, 3.6f, 0), 0.36f, new Color(1f, 0.85f, 0.6f)).text = Term("Core/Moves", "Moves");
        movesText = Text(panel.transform, new Vector3(0, 2.75f, 0), 0.95f, Color.white);
        Text(panel.transform, new Vector3(0, 1.55f, 0), 0.36f, new Color(1f, 0.85f, 0.6f)).text = Term("Core/Goals", "Goals");
        for (int i = 0; i < 2; i++)
        {
            float y = 0.45f - i * 2.2f;
            var icon = new SceneObject("Image", panel.transform);
            icon.transform.localPosition = new Vector3(0, y, 0);
            icon.transform.localScale = new Vector3(1.1f, 1.1f, 1f);
            var r = icon.AddComponent<SpriteRenderer>();
            r.sortingOrder = HudOrder + 2;
            slotIcon[i] = icon;
            var tick = new SceneObject("Tick", icon.transform);
            tick.transform.localPosition = new Vector3(0.32f, -0.3f, 0);
            var tr = tick.AddComponent<SpriteRenderer>();
            tr.spriteName = BoardSprites.GoalTick;
            tr.sortingOrder = HudOrder + 4;
            slotTick[i] = tick;
            slotCount[i] = Text(panel.transform, new Vector3(0, y - 0.9f, 0), 0.55f, Color.white);
            icon.SetActive(false);
            slotCount[i]!.enabled = false;
        }

        card = Child("Card", new Vector3(0f, 0f, 0f));
        var cb = card.AddComponent<SpriteRenderer>();
        cb.spriteName = "rounded";
        cb.drawMode = SpriteDrawMode.Sliced;
        cb.size = new Vector2(8.4f, 5.2f);
        cb.color = new Color(0.3f, 0.2f, 0.16f, 0.95f);
        cb.sortingOrder = CardOrder;
        cardTitle = Text(card.transform, new Vector3(0, 1.6f, 0), 0.8f, new Color(1f, 0.9f, 0.6f), CardOrder + 2);
        cardLine = Text(card.transform, new Vector3(0, 0.2f, 0), 0.5f, Color.white, CardOrder + 2);
        cardHint = Text(card.transform, new Vector3(0, -1.7f, 0), 0.38f, new Color(1f, 0.85f, 0.7f), CardOrder + 2);
        for (int i = 0; i < 2; i++)
        {
            var icon = new SceneObject("CardIcon", card.transform);
            icon.transform.localPosition = new Vector3(-1.1f + i * 2.4f, 0.05f, 0);
            icon.AddComponent<SpriteRenderer>().sortingOrder = CardOrder + 2;
            cardIcons[i] = icon;
            cardCounts[i] = Text(card.transform, new Vector3(-0.2f + i * 2.4f, 0.05f, 0), 0.55f, Color.white, CardOrder + 2);
        }
        card.SetActive(false);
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

    /// <summary>The board sits between the side panel's right edge and the screen's right edge.</summary>
    public (float left, float right) PanelEdges()
    {
        var cam = Camera.main;
        float right = cam != null ? cam.ViewportToWorldPoint(new Vector3(1f, 0.5f, 0f)).X : 9.9f;
        return (PanelX + PanelWidth / 2f + 0.15f, right);
    }

    /// <summary>Shows the level's goals in their slots and keeps the moves counter on the model.</summary>
    public void Bind(LevelManager lm)
    {
        level = lm;
        lostShown = false;
        levelText!.text = LevelTitle(lm.levelNumber);
        shownMoves = int.MinValue;
        for (int i = 0; i < 2; i++)
        {
            var wc = i < lm.winningConditions.Count ? lm.winningConditions[i] : null;
            slotIcon[i]!.SetActive(wc != null);
            slotCount[i]!.enabled = wc != null;
            if (wc == null) continue;
            slotIcon[i]!.GetComponent<SpriteRenderer>()!.spriteName = lm.coreInfo.GetSpriteFromWC(new WinningCondition(wc), lm.gameBoard);
            slotTick[i]!.SetActive(false);
            slotCount[i]!.text = wc.pending.ToString();
            wc.spriteUIPosition = slotIcon[i]!.transform.position;
            wc.spriteUI = slotIcon[i];
            wc.tickUI = slotTick[i];
            wc.textUI = slotCount[i]!.gameObject;
        }
        lm.onPieceBroken -= OnPieceBroken;
        lm.onPieceBroken += OnPieceBroken;
    }

    private void OnPieceBroken(WinningCondition wc)
    {
        for (int i = 0; i < 2; i++)
            if (wc.textUI == slotCount[i]?.gameObject) slotCount[i]!.text = wc.pending.ToString();
    }

    public override void Update()
    {
        var lm = level;
        if (lm == null) return;
        if (lm.remainingMovs != shownMoves)
        {
            shownMoves = lm.remainingMovs;
            movesText!.text = Math.Max(0, shownMoves).ToString();
        }
        if (lostShown && lm.gameState == GameState.PreFailed && Input.GetMouseButtonDown(0)) lm.GiveUp();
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
        ShowCard(LevelTitle(lm.levelNumber), "", Term("Core/MovesLeft", $"{lm.remainingMovs} moves", ("MOVES", lm.remainingMovs.ToString(CultureInfo.InvariantCulture))));
        for (int i = 0; i < 2; i++)
        {
            var wc = i < lm.winningConditions.Count ? lm.winningConditions[i] : null;
            cardIcons[i]!.SetActive(wc != null);
            cardCounts[i]!.enabled = wc != null;
            if (wc == null) continue;
            cardIcons[i]!.GetComponent<SpriteRenderer>()!.spriteName = lm.coreInfo.GetSpriteFromWC(new WinningCondition(wc), lm.gameBoard);
            cardCounts[i]!.text = "x" + wc.pending;
        }
        if (lm.winningConditions.Count == 1)
        {
            cardIcons[0]!.transform.localPosition = new Vector3(-0.5f, 0.05f, 0);
            cardCounts[0]!.transform.localPosition = new Vector3(0.5f, 0.05f, 0);
        }
    }

    public void ShowWon(int coins) =>
        ShowCard(Term("Core/Win/Title", "Level complete!"), Term("Core/Win/Coins", $"+{coins} coins", ("COINS", coins.ToString(CultureInfo.InvariantCulture))),
            Term("Core/Win/TapToContinue", "Tap to continue"));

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
        ShowCard("Out of moves", "The goals were not reached", "Tap to go back");
        lostShown = true;
    }

    private void ShowCard(string title, string line, string hint)
    {
        card!.SetActive(true);
        cardTitle!.text = title;
        cardLine!.text = line;
        cardHint!.text = hint;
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
