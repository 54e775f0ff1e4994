/*
 * Plays a conversation as a routine: MakeDialog opens the bubbles, steps through a dialog's lines
 * or a single sentence, then closes the bubbles and hides the layer. The buttons steer it through
 * two flags that the waiting loops poll once a frame: textDialogContinue moves on from a line, and
 * textDialogClosed ends the talk. The widgets must exist before anything is shown, so MakeDialog
 * calls InitDialogs when there is no layer yet. OnDialogEnded is raised at the end, also when
 * there was nothing to show.
 */
using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;
using Merrowby.Metagame;

/// <summary>The dialog presenter of the cafe: letterbox strips, the speakers' portraits and a typed speech bubble.</summary>
public partial class UIDialogManager : Component
{
    public const float durationCharacterMovements = 0.5f;
    public const float SecondsPerLetter = 0.01f;
    /// <summary>Longest wait on something outside the presenter (an announcement) before it goes on without it.</summary>
    public const float OutsideWaitLimit = 10f;
    public static readonly Color darkenedColor = new(0.8f, 0.8f, 0.8f, 1f);
    public static readonly Vector3 smallScale = new(0.8f, 0.8f, 1f);

    public bool dialogsReady;
    /// <summary>The whole dialog layer; active while a dialog runs.</summary>
    public SceneObject? dialogObject;
    public SceneObject? dialog { get => dialogObject; set => dialogObject = value; }

    public AnimatedCharacter? mainAnimatedCharacter, friendAnimatedCharacter;
    public SceneObject? tipsJar;
    public FTUEKeys? ftueKeys;
    public UIManager? uiManager;
    /// <summary>The task list's announcement of a new pending task; none until the task list exists.</summary>
    public Func<Task, IEnumerator?>? newPendingTaskAvailable;
    /// <summary>The end-of-day reward explanation panel, when loaded.</summary>
    public RectTransform? rewardExplanation;

    /// <summary>
    /// Collects speakers across dialogs: one that ends without hideDialog leaves its speakers here,
    /// and the next HideDialog moves them off too.
    /// </summary>
    public readonly List<Character> otherCharactersShown = new();
    public bool movie;
    /// <summary>
    /// Starts true because no line is open. It goes false when a line begins to wait, and
    /// CloseTextDialog sets it again as its last step.
    /// </summary>
    public bool textDialogClosed = true;
    public bool textDialogContinue;
    public bool dialogCanBePassed;
    /// <summary>
    /// Holds the untranslated term, since ContinueTextDialog compares it with the keys in ftueKeys.
    /// </summary>
    public string currentSentence = "";
    public string mainText = "", secondaryText = "";
    public Vector3 bubbleOriginalScale = Vector3.One;

    public event Action? OnDialogEnded;

    Routine? typing;
    /// <summary>
    /// Goes up by one for each dialog opened, so that a HideDialog still waiting can tell that a
    /// newer one has started.
    /// </summary>
    int dialogRuns;
    /// <summary>
    /// Record which pose this talk started on the cafe characters. OpenBubbles clears them, and
    /// CloseBubbles reads them to end only that pose.
    /// </summary>
    bool phoneFlag, balloonFlag;
    /// <summary>How many OnDialogEnded were raised; tests read it.</summary>
    public int DialogsEnded { get; private set; }

    /// <summary>
    /// May be called again: the widgets are built only when there is no layer and the keys are read
    /// only while ftueKeys is null, but the speakers, the movie flag and the portrait slots are
    /// reset on each call.
    /// </summary>
    public void InitDialogs()
    {
        if (dialogObject == null) BuildWidgets();
        ftueKeys ??= LoadFTUEKeys();
        movie = false;
        otherCharactersShown.Clear();
        if (mainBubble != null) bubbleOriginalScale = mainBubble.transform.localScale;
        InitPortraitSlots();
        dialogsReady = true;
    }

    public const string FTUEKeysAddress = Dialog.AddressPrefix + "FTUEKeys.asset";

    /// <summary>The lines that stand for first-time-user steps; none when the record is not shipped.</summary>
    static FTUEKeys? LoadFTUEKeys()
    {
        // A missing record is a normal case and stays silent; one that exists but cannot be read
        // is logged. Both give null, and then no tap reports a step.
        if (!Merrowby.Platform.Content.Content.Exists(FTUEKeysAddress)) return null;
        var keys = Merrowby.Platform.Content.Content.Read<FTUEKeys>(FTUEKeysAddress);
        if (keys == null) Log.Error($"Dialog: {FTUEKeysAddress} is unreadable; no line reports a first-time step.");
        return keys;
    }

    /// <summary>
    /// Asks for activeInHierarchy, so a layer that is switched on under a hidden parent does not
    /// count as shown.
    /// </summary>
    public bool IsDialogShown() => SceneObject.Alive(dialogObject) && dialogObject!.activeInHierarchy;

    public static bool IsPhoneConversation(CharacterEmotion e) => e is CharacterEmotion.Phone or CharacterEmotion.PhoneSad;

    /// <summary>
    /// Characters without a name here, None among them, give an empty label.
    /// </summary>
    public static string DisplayName(Character c) => c switch
    {
        Character.Ziza => "Ziza", Character.Father => "Bob", Character.Mother => "Alice", Character.Friend => "Zorir", _ => "",
    };

    // ---- the player's taps ---------------------------------------------------------------------

    public void ContinueTextDialog()
    {
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Tap_Basic);
        TweenManagerGame.DisableButton(mainNextButton, 0.5f);
        TweenManagerGame.DisableButton(secondaryNextButton, 0.5f);
        // Only raises the flag; the loop in PlayDialogLines or SaySentence sees it on its next
        // frame and moves on.
        textDialogContinue = true;
        if (ftueKeys == null) return;
        foreach (var p in ftueKeys.pairs)
        {
            // The first pair with this sentence decides, and a value of -1 means that the sentence
            // reports no step.
            if (p.key != currentSentence) continue;
            if (p.value != -1) EventsManager.FireFTUEStep((FTUE_STEP_NAME)p.value);
            break;
        }
    }

    /// <summary>The pass button, and the back key while the dialog layer is shown.</summary>
    public void CloseTextDialogFromMenu()
    {
        // In a dialog that may not be passed, the pass button and the back key act as the next
        // button and skip a single line.
        if (!dialogCanBePassed) { ContinueTextDialog(); return; }
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Tap_Close);
        TweenManagerGame.DisableButton(mainPassButton, 0.5f);
        TweenManagerGame.DisableButton(secondaryPassButton, 0.5f);
        StartRoutine(CloseTextDialog());
    }

    /// <summary>
    /// Ends the whole talk, not just the line. The flag is set last, so the waiting loop wakes up
    /// when the texts are already empty and the bubbles are off.
    /// </summary>
    public IEnumerator CloseTextDialog()
    {
        StopTyping();
        yield return null;
        SetText(false, "");
        SetText(true, "");
        bubbles?.gameObject.SetActive(false);
        textDialogClosed = true;
    }

    // ---- playing -------------------------------------------------------------------------------

    /// <summary>The cafe's callers: a dialog when given, else the single sentence of the speaker.</summary>
    public IEnumerator MakeDialog(AnimatedCharacter? speaker, string text, Dialog? dialogData, bool hideDialog, TaskID? task)
    {
        // Only a speaker marked isZorir talks as Friend; no speaker, or any other one, becomes
        // Ziza.
        var who = speaker != null && speaker.isZorir ? Character.Friend : Character.Ziza;
        return MakeDialog(who, text, CharacterEmotion.Neutral, dialogData, hideDialog, null);
    }

    /// <summary>
    /// An iterator, so nothing happens until a routine steps it. A dialog with no lines is logged
    /// and dropped, and the sentence, if there is one, is shown in its place.
    /// </summary>
    public IEnumerator MakeDialog(Character sentenceCharacter, string text, CharacterEmotion emotion, Dialog? dialogData, bool hideDialog, Task? task)
    {
        if (dialogObject == null) InitDialogs();
        if (dialogData != null && dialogData.dialogLines.Count == 0)
        {
            Log.Error($"Dialog {dialogData.name}: no line; nothing is shown.");
            dialogData = null;
        }
        // An empty bubble would wait for a tap that passes nothing.
        if (dialogData == null && text.Length == 0)
        {
            Log.Error("Dialog: neither a dialog nor a sentence to show; nothing is shown.");
            RaiseEnded();
            yield break;
        }
        string localized = OpenBubbles(sentenceCharacter, text);
        Log.Info($"Dialog: \"{(dialogData != null ? dialogData.name : text)}\" shown");
        // Inside this routine, so a line's wait for the tap keeps the frames it had.
        var talk = dialogData != null ? PlayDialogLines(dialogData, task) : SaySentence(sentenceCharacter, text, localized, emotion, task);
        for (var run = talk; run.MoveNext();) yield return run.Current;
        CloseBubbles(dialogData);
        // With hideDialog the strips and portraits move out first and HideDialog raises the end;
        // otherwise the layer goes off at once and the end is raised here.
        if (hideDialog) yield return StartRoutine(HideDialog());
        else
        {
            dialogObject?.SetActive(false);
            RaiseEnded();
        }
    }

    /// <summary>The bubbles and strips come up for a new dialog; the sentence given comes back translated.</summary>
    string OpenBubbles(Character sentenceCharacter, string text)
    {
        // Must be counted before the layer is shown, as this is what stops an earlier HideDialog
        // from switching it off.
        dialogRuns++;
        tipsJar?.SetActive(false);
        dialogCanBePassed = false;
        dialogObject!.SetActive(true);
        dialogObject.transform.SetAsLastSibling();
        string localized = "";
        // An empty text is usual when a dialog is given; PlayDialogLines then sets currentSentence
        // line by line.
        if (text.Length > 0) { currentSentence = text; localized = Translate(text); }
        if (UIPanelManager.manager != null) UIPanelManager.manager.metagameUIBlocked = true;
        uiManager?.HideAllUI(true);
        mainBubble?.gameObject.SetActive(true);
        secondaryBubble?.gameObject.SetActive(false);
        ShowMovieStrips();
        bubbles?.gameObject.SetActive(true);
        PunchBubble(mainBubble);
        PunchBubble(secondaryBubble);
        mainAnimatedCharacter?.StopAllRoutines();
        if (sentenceCharacter == Character.Friend) friendAnimatedCharacter?.StopAllRoutines();
        phoneFlag = balloonFlag = false;
        return localized;
    }

    /// <summary>The lines of a dialog one after another, each waiting for its tap; the task is announced before the last.</summary>
    IEnumerator PlayDialogLines(Dialog dialogData, Task? task)
    {
        bool announced = false;
        // Ziza's bubble is hers in every dialog; the other bubble takes each speaker's name.
        if (mainName != null) mainName.text = DisplayName(Character.Ziza);
        dialogCanBePassed = dialogData.canBePassed;
        mainPassButton?.gameObject.SetActive(dialogCanBePassed);
        secondaryPassButton?.gameObject.SetActive(dialogCanBePassed);
        var others = dialogData.GetOtherCharactersInDialog();
        foreach (var o in others) if (!otherCharactersShown.Contains(o)) otherCharactersShown.Add(o);
        var lines = dialogData.dialogLines;
        // Reads the first entry without a check, so the list of other characters must hold at
        // least one. None in first place means a talk balloon; otherwise the emotion of the first
        // line decides on the phone pose.
        if (others[0] == Character.None) { balloonFlag = true; mainAnimatedCharacter?.PriorityShowTalkBalloon(); }
        else if (IsPhoneConversation(lines[0].emotion)) { phoneFlag = true; mainAnimatedCharacter?.PriorityPhoneTalk(); }
        var first = lines[0].character;
        var key = dialogData.GetFirstSpeakingNotMainCharacter();
        if (key == Character.None) MainCharacterSpeaking(lines[0].emotion, Character.Ziza);
        else
        {
            if (secondaryName != null) secondaryName.text = DisplayName(key);
            // Both portraits are set up before the first line. If the other character opens, Ziza
            // gets a neutral or phone face and is set back below; if Ziza opens, the other one
            // waits in the not-speaking state.
            if (first == key)
            {
                MainCharacterSpeaking(phoneFlag ? CharacterEmotion.Phone : CharacterEmotion.Neutral, Character.Ziza);
                OtherCharacterSpeaking(key, lines[0].emotion);
            }
            else
            {
                MainCharacterSpeaking(lines[0].emotion, Character.Ziza);
                OtherCharacterNotSpeaking(key, phoneFlag);
            }
        }
        ResetBubbleScales();
        if (first != Character.Ziza) MainCharacterNotSpeaking();
        var last = first;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            currentSentence = line.sentence;
            CheckRewardExplanation(line.sentence);
            string lineText = Translate(line.sentence);
            // The announcement runs before the flags below are cleared, so a next tap made during
            // it does not skip the last line.
            if (i == lines.Count - 1 && task != null && !announced) { announced = true; yield return Announce(task); }
            textDialogClosed = false;
            textDialogContinue = false;
            StopBlink();
            var speaker = line.character == Character.None ? Character.Ziza : line.character;
            // With the speakers Ziza, Friend, Friend, the second line changes speaker and sets
            // Ziza back, while the third only types new text. When Ziza repeats, her portrait also
            // blinks to the new emotion.
            if (speaker == last && i > 0)
            {
                if (speaker == Character.Ziza) { StartTyping(lineText, false); StartBlink(line.emotion); }
                else StartTyping(lineText, true);
            }
            else if (speaker != Character.Ziza)
            {
                StartTyping(lineText, true);
                if (secondaryName != null) secondaryName.text = DisplayName(speaker);
                OtherCharacterSpeaking(speaker, line.emotion);
                // On the first line nobody has spoken before, and the portraits were already set
                // above.
                if (i > 0)
                {
                    if (last == Character.Ziza) MainCharacterNotSpeaking();
                    else OtherCharacterNotSpeaking(last, phoneFlag);
                }
            }
            else
            {
                StartTyping(lineText, false);
                MainCharacterSpeaking(line.emotion, Character.Ziza);
                if (i > 0) OtherCharacterNotSpeaking(last, phoneFlag);
            }
            last = speaker;
            while (!textDialogClosed && !textDialogContinue) yield return null;
            // A pass leaves the loop and drops the remaining lines.
            if (textDialogClosed) break;
        }
        if (task != null && !announced) { announced = true; yield return Announce(task); }
        // After a pass CloseTextDialog has already run; after a tap on the last line it still has
        // to.
        if (!textDialogClosed) yield return StartRoutine(CloseTextDialog());
    }

    /// <summary>One sentence in the speaker's balloon, waiting for its tap.</summary>
    IEnumerator SaySentence(Character sentenceCharacter, string text, string localized, CharacterEmotion emotion, Task? task)
    {
        // OpenBubbles has just hidden the tips jar; this one sentence brings it back.
        if (text == "Stories_Zone1/task1_5_Text2") tipsJar?.SetActive(true);
        balloonFlag = true;
        // A single sentence uses the main bubble for either speaker, so the name on it changes
        // here. PlayDialogLines puts Ziza's name back.
        if (mainName != null) mainName.text = DisplayName(sentenceCharacter);
        if (sentenceCharacter == Character.Friend) friendAnimatedCharacter?.PriorityShowTalkBalloon();
        else if (sentenceCharacter == Character.Ziza) mainAnimatedCharacter?.PriorityShowTalkBalloon();
        mainPassButton?.gameObject.SetActive(false);
        MainCharacterSpeaking(emotion, sentenceCharacter);
        ResetBubbleScales();
        if (task != null) yield return Announce(task);
        StartTyping(localized, false);
        textDialogClosed = false;
        textDialogContinue = false;
        while (!textDialogClosed && !textDialogContinue) yield return null;
        StopTyping();
        SetText(false, "");
        if (!textDialogClosed) yield return StartRoutine(CloseTextDialog());
    }

    void CloseBubbles(Dialog? dialogData)
    {
        StopBlink();
        if (phoneFlag) mainAnimatedCharacter?.PriorityEndPhoneTalk();
        if (balloonFlag)
        {
            mainAnimatedCharacter?.PriorityHideTalkBalloon();
            if (ProgressManager.manager?.isZorirInShop == true && friendAnimatedCharacter != null && friendAnimatedCharacter.IsAlive)
                friendAnimatedCharacter.PriorityHideTalkBalloon();
        }
        CloseRewardExplanation();
        // Only a dialog whose data asks for it lifts the block set by OpenBubbles. After a single
        // sentence the block and the hidden UI stay as they are.
        if (dialogData != null && dialogData.unlockUIAfterEnd && UIPanelManager.manager != null) UIPanelManager.manager.metagameUIBlocked = false;
        if (dialogData != null && dialogData.showUIAfterEnd) { uiManager?.ShowAllUI(); uiManager?.ShowTaskSigns(); }
    }

    public IEnumerator HideDialog()
    {
        HideMovieStrips();
        HideCharacterToLeft(Character.Ziza);
        foreach (var c in otherCharactersShown) if (c != Character.None) HideCharacterToRight(c);
        // Emptied before the wait, so that the speakers of a dialog started meanwhile are not
        // lost.
        otherCharactersShown.Clear();
        // If this is 3 and a new dialog makes it 4 during the second of waiting, the layer stays
        // on, but the end of this dialog is still raised.
        int runs = dialogRuns;
        yield return Yielders.WaitFor(1f);
        // A hide left running (the flow does not wait for it) must not take away a dialog started meanwhile.
        if (runs == dialogRuns) dialogObject?.SetActive(false);
        RaiseEnded();
    }

    // Between two of Ziza's lines her portrait dips out and back in with the new face.
    void StartBlink(CharacterEmotion emotion)
    {
        StopBlink();
        var p = Portrait(Character.Ziza);
        if (p != null) blink = StartRoutine(Blink(p, emotion));
    }

    /// <summary>
    /// Must run before a new line changes the portrait, or a blink still waiting would put the
    /// older emotion over it.
    /// </summary>
    void StopBlink()
    {
        if (blink == null) return;
        if (blink.IsRunning)
        {
            blink.Stop();
            // Cut short, she must not stay faded.
            Portrait(Character.Ziza)?.Fade(1f, 0f);
        }
        blink = null;
    }

    /// <summary>
    /// Fades to 0.2 in 0.1 s, swaps the face at the dimmest point and fades back in another 0.1 s.
    /// The routine itself ends as the second fade starts.
    /// </summary>
    static IEnumerator Blink(DialogPortrait p, CharacterEmotion emotion)
    {
        p.Fade(BlinkAlpha, BlinkSeconds);
        yield return Yielders.WaitFor(BlinkSeconds);
        p.Show(emotion);
        p.Fade(1f, BlinkSeconds);
    }

    public const float BlinkAlpha = 0.2f, BlinkSeconds = 0.1f;
    Routine? blink;

    void RaiseEnded()
    {
        DialogsEnded++;
        OnDialogEnded?.Invoke();
    }

    /// <summary>
    /// Polls the announcement instead of yielding it, because only then can the time limit cut it
    /// off. Without a handler, or when the handler returns null, it ends at once.
    /// </summary>
    IEnumerator Announce(Task task)
    {
        var r = newPendingTaskAvailable?.Invoke(task);
        if (r == null) yield break;
        var run = StartRoutine(r);
        float start = Time.time;
        while (run.IsRunning)
        {
            if (Time.time - start > OutsideWaitLimit)
            {
                Log.Error($"Dialog: the task's announcement did not end within {OutsideWaitLimit} s; the dialog goes on.");
                run.Stop();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// A term without a translation is shown as it is, so the bubble does not stay blank.
    /// </summary>
    static string Translate(string term) => string.IsNullOrEmpty(term) ? "" : Localization.Translate(term) ?? term;

    // ---- the reward explanation ------------------------------------------------------------------

    public void CheckRewardExplanation(string key)
    {
        // The panel can be gone already, since closing it clears the field; both story lines then
        // do nothing.
        if (rewardExplanation == null || !rewardExplanation.IsAlive) return;
        var ui = UIPanelManager.manager;
        if (key == "Stories_Day1/Story15_4") ui?.OpenPanelTween(rewardExplanation, false, true);
        else if (key == "Stories_Day1/Story15_7") CloseRewardExplanation();
    }

    // A pass can skip the line that closes it; it must not stay open on the stack.
    void CloseRewardExplanation()
    {
        var panel = rewardExplanation;
        // A panel that was never opened is left alone and keeps its reference, so a later line can
        // still open it.
        if (panel == null || !panel.IsAlive || !panel.gameObject.activeSelf) return;
        rewardExplanation = null;
        var ui = UIPanelManager.manager;
        if (ui != null) ui.ClosePanelTween(panel, false, true, true);
        else SceneObject.Destroy(panel.gameObject);
    }
}
