/*
 * Forwards most of the level panel's work to one LevelPanel, built on first use and handed this
 * manager, while the scene references, the booster selection and the events stay here as shared
 * state. Buying a booster is worked out here: BuyBooster resolves the slot number, either sends
 * the player to the bank or spends the coins together with the stock change, then refreshes the
 * counters and the slot, closes the card and asks the part to activate the booster. The static
 * helpers turn missing objects, short lists and unreadable level files into null or a no-op, so
 * code that uses their results has to accept null.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Ui;

/// <summary>How a booster slot of the level panel looks.</summary>
public enum BoosterSlotLook { Infinite, Add, Count, Locked, Selected }

// The level panel before every attempt, its booster slots, the booster buy card, the booster tip and the
// available-in-level bubbles.
public partial class UIPanelManager
{
    LevelPanel? levelPanelPart;
    /// <summary>
    /// The first read builds the part and stores it, so all the forwarding methods reach the same
    /// instance and whatever it remembers lasts between calls. Go through this property, because
    /// the field is null until that first read.
    /// </summary>
    internal LevelPanel levelPanel => levelPanelPart ??= new(this);

    public delegate void LevelPanelOpened();
    public delegate void LevelPanelClosed();
    public delegate void Booster1Selected();
    public delegate void Booster2Selected();
    public delegate void Booster3Selected();

    public event LevelPanelOpened? OnLevelPanelOpened;
    public event LevelPanelClosed? OnLevelPanelClosed;
    public event Booster1Selected? OnBooster1Selected;
    public event Booster2Selected? OnBooster2Selected;
    public event Booster3Selected? OnBooster3Selected;

    // Events are raised only by their own class.
    internal void RaiseLevelPanelOpened() => OnLevelPanelOpened?.Invoke();
    internal void RaiseLevelPanelClosed() => OnLevelPanelClosed?.Invoke();

    /// <summary>
    /// The number counts from 0 while the events count from 1: 0 raises OnBooster1Selected and 1
    /// raises OnBooster2Selected. There is no range check, so 2 and any other value end in
    /// OnBooster3Selected. With no subscriber the call does nothing.
    /// </summary>
    internal void RaiseSlotEvent(int n)
    {
        if (n == 0) OnBooster1Selected?.Invoke();
        else if (n == 1) OnBooster2Selected?.Invoke();
        else OnBooster3Selected?.Invoke();
    }

    public const float levelPanelStepSeconds = 0.1f;

    /// <summary>The cafe tutorial holds the panel open by clearing this.</summary>
    public bool levelPanelCanBeClosed = true;

    public Button? playButton;
    public SceneObject? boosterPreLevelAdButton;
    public RectTransform? playButtonAdTransform, playButtonNoAdTransform;

    public SceneObject? slotFor1WinningCondition, slotsFor2WinningConditions, levelPanelCoffeePassMoves;
    public Image? image1_1Slot, image1_2Slots, image2_2Slots;
    public TextLabel? text1_1Slot, text1_2Slots, text2_2Slots, levelPanelNMoves;
    public List<SceneObject>? hardLevelObjects, superHardLevelObjects;
    public CoreInformation coreInfo = new();
    /// <summary>The level file of the current level could not be read; Play goes the unavailable-level way.</summary>
    public bool levelInfoUnavailable;

    public RectTransform? dayProgressFill;
    public float originalDayProgressHeigth;
    public SceneObject? marks10levels, marks15levels, marks20levels;
    public TextLabel? nDayText;

    /// <summary>The selection, by catalogue booster. <see cref="BoostersManager.selected"/> is what the level takes.</summary>
    public readonly Dictionary<Booster, bool> activeBoosters = new();
    public List<SceneObject>? activeCircles, unactiveCircles, boosterInfiniteObjects;
    public List<TextLabel>? boosterNumberButtonTexts;
    public List<Image>? boosterImages, boosterLockedImages;
    public List<RectTransform>? boostersRectTransforms;

    public List<RectTransform>? availableLevelRectTransforms;
    public List<TextLabel>? availableLevelTexts;
    public Transform? availableLevelLayer;

    public TextLabel? boosterName, boosterDescription, boosterPrice;
    public Image? boosterImage;
    public Button? buyBoosterButton;

    public Image? boosterOpenBarIcon, boosterOpenBarJarImage;
    public SceneObject? boosterOpenBarActivateButton;

    /// <summary>
    /// StreakJarTint picks from these by step minus one, clamped to the array: step 1 gives the
    /// first, step 4 the last, step 0 still the first and step 9 still the last. The clamp uses the
    /// array's length, so adding a tint extends the range by itself, but the array must not be
    /// empty.
    /// </summary>
    internal static readonly Color[] streakJarTints = { new(0.75f, 0.85f, 0.9f), new(0.8f, 0.9f, 0.7f), new(1f, 0.9f, 0.55f), new(1f, 0.75f, 0.35f) };

    /// <summary>
    /// Looked up afresh on each read and possibly null, so copy it to a local and check that once,
    /// as BuyBooster does, to keep the check and the later uses on the same object.
    /// </summary>
    internal static ProgressManager? Progress => ProgressManager.manager;

    /// <summary>
    /// Tests the object's own active flag, not its parents', so an object switched on under a
    /// hidden parent still counts as shown.
    /// </summary>
    internal static bool Shown(SceneObject? o) => SceneObject.Alive(o) && o!.activeSelf;

    internal static void Show(SceneObject? o, bool show)
    {
        // SetActive runs only on a real change of state, so a refresh may call this repeatedly at
        // no cost; a null or dead object is skipped.
        if (SceneObject.Alive(o) && o!.activeSelf != show) o.SetActive(show);
    }

    /// <summary>
    /// A null list or an index past the end gives null: with 3 entries, index 2 gives the last and
    /// index 3 gives null. Only the upper end is checked, so the index must be 0 or more.
    /// </summary>
    internal static SceneObject? At(List<SceneObject>? list, int i) => list != null && i < list.Count ? list[i] : null;
    internal static T? At<T>(List<T>? list, int i) where T : Component => list != null && i < list.Count ? list[i] : null;

    public void LoadLevelInfo() => levelPanel.LoadLevelInfo();

    /// <summary>The level's file for the panel, or none when it cannot be read or decoded (logged).</summary>
    internal static LevelInfo? ReadLevelForPanel(int level)
    {
        // Loading and parsing share one try, so a missing file, undecodable bytes and a thrown
        // exception all reach the caller as null, each with its own log entry.
        try
        {
            var asset = AssetLoader.LoadLevel(level);
            if (asset == null || asset.bytes == null)
            {
                Log.Error($"Error: level {level} has no level file; the level panel shows its number only");
                return null;
            }
            var info = Merrowby.Level.LevelFile.Parse(asset.bytes);
            if (info == null) Log.Error($"Error: the file of level {level} cannot be decoded; the level panel shows its number only");
            return info;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Level panel: reading level {level}");
            return null;
        }
    }

    public void UpdateUIDayProgress() => levelPanel.UpdateUIDayProgress();

    /// <summary>The player's place in the day, 0 to 1; a level outside the day (a replay from level 1) is clamped.</summary>
    public static float DayProgressFraction(int currentLevel, Day day)
    {
        // Both ends of the day count, hence the + 1, and the float type keeps the division below
        // from truncating. For a day of levels 11 to 20 this is 10: level 11 gives 0, level 15
        // gives 0.4 and level 20 gives 0.9, so the fraction reaches 1 only once the current level
        // has passed the day's last.
        float levels = day.lastLevel - day.firstLevel + 1;
        // A day whose last level lies before its first has no levels; returning here avoids
        // dividing by zero or by a negative count.
        if (levels <= 0) return 0f;
        return Math.Clamp((currentLevel - day.firstLevel) / levels, 0f, 1f);
    }

    public void ProcessHardOrSuperHardLevel(AnnouncedDifficulty difficulty) => levelPanel.ProcessHardOrSuperHardLevel(difficulty);

    // ---- the slots ---------------------------------------------------------------------------

    /// <summary>A booster can be chosen only while it is unlocked, not unlimited, and in stock.</summary>
    public static bool IsSelectable(Booster b) => !b.IsInfinite() && BoostersManager.IsBoosterEnabled(b) && BoostersManager.Stock(b) > 0;

    public bool IsBoosterSelected(Booster b) => levelPanel.IsBoosterSelected(b);

    public void ManageBoosters() => levelPanel.ManageBoosters();

    public void SetSlotLook(int i, BoosterSlotLook look, int stock = 0) => levelPanel.SetSlotLook(i, look, stock);

    public void ProcessBooster(int nBooster) => levelPanel.ProcessBooster(nBooster);

    /// <summary>
    /// A label with a LocalizedText component only has its term replaced, leaving the text to that
    /// component. A plain label gets the translation as it is now, or the term itself when there is
    /// no translation.
    /// </summary>
    internal static void SetTerm(TextLabel? label, string term)
    {
        if (label == null) return;
        var t = label.gameObject.GetComponent<LocalizedText>();
        if (t != null) t.term = term;
        else label.text = Localization.Translate(term) ?? term;
    }

    Booster? CatalogueBooster(int n) => levelPanel.CatalogueBooster(n);

    /// <summary>Buys the bank's bundle of booster n with coins and selects it; short of coins, the bank opens over the card.</summary>
    public void BuyBooster(int nBooster)
    {
        var b = CatalogueBooster(nBooster);
        var pm = Progress;
        var bank = BankManager.manager;
        if (b == null || pm == null || bank == null) return;
        // Having exactly the price is enough. This branch returns before anything is spent or
        // added, and nothing here resumes the purchase after the bank closes.
        if (pm.coins < b.price)
        {
            if (SceneObject.Alive(boosterRectTransform)) OpenBankPanelFromOtherPanel(boosterRectTransform!, false);
            return;
        }
        // A booster with no entry yet leaves stock at 0, and the next line also lifts a negative
        // stock to 0 so the bundle counts in full: a stock of -1 plus a bundle of 3 would give 3,
        // not 2.
        pm.availableBoosters.TryGetValue(b, out int stock);
        stock = Math.Max(0, stock) + bank.nBoughtBoosters;
        string item = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", "BOOSTER", b.boosterType, pm.currentLevel);
        // The bundle is saved with its price.
        if (!pm.Spend(Currency.Coins, b.price, item, () => pm.availableBoosters[b] = stock)) return;
        // Reached only when Spend succeeded, so a refused payment changes neither the listeners'
        // stock nor the labels. The value passed is the new total, not the number bought.
        EventsManager.FireBoosterUpdated(b.boosterType, stock, b.IsInfinite());
        SetCountCoinsText();
        // The count look first, so the "+" of an empty slot never stays beside the tick.
        if (nBooster < 3) SetSlotLook(nBooster, BoosterSlotLook.Count, stock);
        CloseBoosterPanel(false);
        ActivateBoosterAfterPurchase(b, nBooster);
    }

    public void ActivateBoosterAfterPurchase(Booster booster, int nBooster) => levelPanel.ActivateBoosterAfterPurchase(booster, nBooster);

    public void CloseBoosterPanel(bool fromButton) => levelPanel.CloseBoosterPanel(fromButton);

    public void ActivateBoosterFromWatchingAd(int nBooster) => levelPanel.ActivateBoosterFromWatchingAd(nBooster);

    public void PrepareBoostersTipPanel(int nBooster) => levelPanel.PrepareBoostersTipPanel(nBooster);

    public void ProcessBoosterFromTip(int nBooster) => levelPanel.ProcessBoosterFromTip(nBooster);

    public void CloseProcessBoosterFromTip() => levelPanel.CloseProcessBoosterFromTip();

    public void CloseProcessBoosterFromTipAndStartLevel() => levelPanel.CloseProcessBoosterFromTipAndStartLevel();

    public void CloseProcessBoosterFromTipAndOpenPanelLevel() => levelPanel.CloseProcessBoosterFromTipAndOpenPanelLevel();

    public void ShowAvailableLevelForBooster(int boosterID) => levelPanel.ShowAvailableLevelForBooster(boosterID);

    public void CloseAvailableLevelForBooster() => levelPanel.CloseAvailableLevelForBooster();

    public void OpenLevelPanel() => levelPanel.OpenLevelPanel();

    /// <summary>The jar's look for a streak step, held to the looks there are.</summary>
    public static Color StreakJarTint(int state) => streakJarTints[Math.Clamp(state - 1, 0, streakJarTints.Length - 1)];

    /// <summary>
    /// Only hands back the enumerator; nothing here starts it, so the caller has to run it as a
    /// routine.
    /// </summary>
    public IEnumerator OpenLevelPanelAnimation(bool shortTween, bool countPanelOpened) => levelPanel.OpenLevelPanelAnimation(shortTween, countPanelOpened);

    public void CloseLevelPanel() => levelPanel.CloseLevelPanel();

    public void CloseLevelPanelFromMetagame() => levelPanel.CloseLevelPanelFromMetagame();

    public void CloseLevelPanelFromGame() => levelPanel.CloseLevelPanelFromGame();

    public void OpenStreakLiveOpPanelFromLevelPanel(string liveOpName) => levelPanel.OpenStreakLiveOpPanelFromLevelPanel(liveOpName);

    public bool TakeLevelPanel(LevelPanelAccessor h) => levelPanel.TakeLevelPanel(h);

    /// <summary>
    /// The closing flag goes only to the tap acknowledgement and closes nothing itself; the action
    /// has to do that. A null button is ignored, so optional buttons can be passed unchecked.
    /// </summary>
    internal static void Hook(Button? b, Action action, bool closing = false)
    {
        if (b == null) return;
        Ui.Acknowledged(b, closing);
        b.onClick.AddListener(action);
    }

    public void PlayFromLevelPanel() => levelPanel.PlayFromLevelPanel();

    public void ForgetLevelPanel() => levelPanel.ForgetLevelPanel();

    public bool TakeBoosterCard(BoosterPanelAccessor h) => levelPanel.TakeBoosterCard(h);

    public void ForgetBoosterCard() => levelPanel.ForgetBoosterCard();
}
