/*
 * Builds the dialog screen in code and moves it while a conversation plays. BuildWidgets must run
 * first: it creates the layer, the strips, the portraits and the two bubbles, then leaves the
 * layer inactive. The speaking methods choose which bubble is active and how the portraits stand,
 * while StartTyping reveals a line in one bubble through the routine held in typing. Both bubbles'
 * buttons lead to the same two handlers, so advancing or skipping does not depend on who is
 * speaking. Methods that touch widgets or portraits mostly check for null, so a missing one is
 * passed over.
 */
using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

// The presenter's screen, drawn in code: strips, bubbles, and a portrait per speaker.
public partial class UIDialogManager
{
    /// <summary>
    /// ButtonsX comes to 760 / 2 - 90 - 100 = 190, so Next is centred 190 right of the middle and
    /// Skip 190 left of it.
    /// </summary>
    const float StripHeight = 150f, PortraitWidth = 300f, PortraitHeight = 420f, BubbleWidth = 760f, BubbleHeight = 230f;
    // Where Next (right) and Skip (left) stand from the screen's middle: inside both bubbles, which stand 90 either side.
    const float BubbleShift = 90f, ButtonsX = BubbleWidth / 2 - BubbleShift - 100f;
    static readonly Color Cream = new(1f, 0.97f, 0.9f), Ink = new(0.3f, 0.18f, 0.12f);

    /// <summary>
    /// Null until BuildWidgets fills them.
    /// </summary>
    public RectTransform? bubbles, movieStripUp, movieStripBottom;
    public Image? mainBubble, secondaryBubble;
    public TextLabel? mainTextDialog, secondaryTextDialog, mainName, secondaryName;
    public Button? mainPassButton, mainNextButton, secondaryPassButton, secondaryNextButton;
    /// <summary>
    /// Holds one portrait per speaker built in BuildWidgets; read it through Portrait, which turns
    /// a missing speaker into null.
    /// </summary>
    readonly Dictionary<Character, DialogPortrait> characters = new();

    void BuildWidgets()
    {
        var layer = Ui.Element("DialogLayer", transform, Vector2.Zero, Vector2.Zero);
        layer.StretchToParent();
        dialogObject = layer.gameObject;
        movieStripUp = Strip("StripUp", layer, true);
        movieStripBottom = Strip("StripBottom", layer, false);
        characters[Character.Ziza] = DialogPortrait.Build(Character.Ziza, layer, true);
        characters[Character.Father] = DialogPortrait.Build(Character.Father, layer, false);
        characters[Character.Mother] = DialogPortrait.Build(Character.Mother, layer, false);
        characters[Character.Friend] = DialogPortrait.Build(Character.Friend, layer, false);
        // Must be set before the two Bubble calls below, which parent themselves to it without a
        // null check.
        bubbles = Ui.Element("Bubbles", layer.transform, Vector2.Zero, Vector2.Zero);
        bubbles.StretchToParent();
        mainBubble = Bubble("MainBubble", new Vector2(-BubbleShift, -250), out mainTextDialog, out mainName, out mainNextButton, out mainPassButton);
        secondaryBubble = Bubble("SecondaryBubble", new Vector2(BubbleShift, -250), out secondaryTextDialog, out secondaryName, out secondaryNextButton, out secondaryPassButton);
        dialogObject.SetActive(false);
    }

    /// <summary>
    /// Anchoring from 0 to 1 across with a width delta of 0 stretches the strip over its parent's
    /// full width; only the height is fixed.
    /// </summary>
    RectTransform Strip(string name, RectTransform layer, bool top)
    {
        var img = Ui.Image(name, layer.transform, Vector2.Zero, new Vector2(0, StripHeight), new Color(0.05f, 0.04f, 0.04f, 1f));
        var rt = img.rectTransform;
        rt.anchorMin = new Vector2(0, top ? 1 : 0);
        rt.anchorMax = new Vector2(1, top ? 1 : 0);
        rt.sizeDelta = new Vector2(0, StripHeight);
        // Hidden just off the screen's edge; showing moves it in by its height.
        rt.anchoredPosition = new Vector2(0, top ? StripHeight / 2 : -StripHeight / 2);
        // The strips are decoration and must not catch taps.
        img.raycastTarget = false;
        return rt;
    }

    /// <summary>
    /// Takes the bubble's offset from the middle and subtracts it from the button positions. With
    /// the main bubble at -90, Next sits at 190 + 90 = 280 inside it; with the secondary at 90, it
    /// sits at 100. Both land on 190 on the screen.
    /// </summary>
    Image Bubble(string name, Vector2 at, out TextLabel text, out TextLabel speaker, out Button next, out Button pass)
    {
        var b = Ui.Image(name, bubbles!.transform, at, new Vector2(BubbleWidth, BubbleHeight), Cream, "rounded");
        speaker = Ui.Label("Name", b.transform, new Vector2(-BubbleWidth / 2 + 110, BubbleHeight / 2 - 4), new Vector2(200, 50), "", 32, new Color(0.85f, 0.4f, 0.3f), translate: false);
        text = Ui.Label("Text", b.transform, new Vector2(0, 6), new Vector2(BubbleWidth - 60, BubbleHeight - 80), "", 34, Ink, translate: false);
        text.enableWordWrapping = true;
        // The bubbles sit apart to show who speaks, but Next and Skip keep one place on the screen in both, so the
        // pointer that tapped Next finds it again on the next line whoever speaks it.
        next = Ui.Button("Next", b.transform, new Vector2(ButtonsX - at.X, -BubbleHeight / 2 + 8), new Vector2(170, 62), new Color(0.35f, 0.72f, 0.4f), "Dialogs/Next");
        next.onClick.AddListener(ContinueTextDialog);
        pass = Ui.Button("Pass", b.transform, new Vector2(-ButtonsX - at.X, -BubbleHeight / 2 + 8), new Vector2(170, 62), new Color(0.6f, 0.6f, 0.62f), "Dialogs/Pass", closing: true);
        pass.onClick.AddListener(CloseTextDialogFromMenu);
        return b;
    }

    /// <summary>
    /// Ends the bubble's running tweens first, so quick repeats do not stack punches on one
    /// another.
    /// </summary>
    void PunchBubble(Image? b)
    {
        if (b == null) return;
        b.transform.DOKill();
        b.transform.DOPunchScale(new Vector3(0.1f, 0.1f, 1f), 0.15f, 7, 1f);
    }

    /// <summary>
    /// Writes the stored scale back outright, whatever a punch has left in the transform.
    /// </summary>
    void ResetBubbleScales()
    {
        if (mainBubble != null) mainBubble.transform.localScale = bubbleOriginalScale;
        if (secondaryBubble != null) secondaryBubble.transform.localScale = bubbleOriginalScale;
    }

    /// <summary>
    /// Gives null for a speaker with no portrait, so callers must check.
    /// </summary>
    internal DialogPortrait? Portrait(Character c) => characters.TryGetValue(c, out var p) ? p : null;

    // ---- strips -----------------------------------------------------------------------------------

    public void ShowMovieStrips()
    {
        // The movie flag makes repeated calls harmless: a second show neither restarts nor doubles
        // the slide.
        if (movie) return;
        movie = true;
        MoveStrips(true);
    }

    public void HideMovieStrips()
    {
        if (!movie) return;
        movie = false;
        MoveStrips(false);
    }

    /// <summary>
    /// Mirrors the two strips about their edges: the upper goes from 75 to -75 to show, the lower
    /// from -75 to 75. Older slides are killed first, so a quick show and hide do not pull against
    /// each other.
    /// </summary>
    void MoveStrips(bool show)
    {
        if (movieStripUp == null || movieStripBottom == null) return;
        TweenEngine.Kill(movieStripUp);
        TweenEngine.Kill(movieStripBottom);
        movieStripUp.DOAnchorPosY(show ? -StripHeight / 2 : StripHeight / 2, durationCharacterMovements);
        movieStripBottom.DOAnchorPosY(show ? StripHeight / 2 : -StripHeight / 2, durationCharacterMovements);
    }

    // ---- portraits --------------------------------------------------------------------------------

    public void MainCharacterSpeaking(CharacterEmotion emotion, Character speaker)
    {
        // The bubbles are switched before the portrait lookup, so the line can still be shown when
        // there is no portrait.
        mainBubble?.gameObject.SetActive(true);
        secondaryBubble?.gameObject.SetActive(false);
        var p = Portrait(Character.Ziza);
        if (p == null) return;
        // Another speaker may use the main bubble; the emotion is then not Ziza's, and her face
        // stays as it was.
        if (speaker == Character.Ziza) p.Show(emotion);
        p.MoveTo(1f, Vector3.One, 0f);
    }

    public void OtherCharacterSpeaking(Character character, CharacterEmotion emotion)
    {
        mainBubble?.gameObject.SetActive(false);
        secondaryBubble?.gameObject.SetActive(true);
        var p = Portrait(character);
        if (p == null) return;
        // Friend's picture changes only for these four emotions; with any other it keeps the one
        // already showing.
        if (character != Character.Friend || emotion is CharacterEmotion.Neutral or CharacterEmotion.Phone or CharacterEmotion.Enthusiastic or CharacterEmotion.PhoneSad) p.Show(emotion);
        p.MoveTo(1f, Vector3.One, 0f);
    }

    public void MainCharacterNotSpeaking() => Portrait(Character.Ziza)?.MoveTo(darkenedColor.r, smallScale, 0f);

    public void OtherCharacterNotSpeaking(Character character, bool isPhoneConversation)
    {
        var p = Portrait(character);
        if (p == null) return;
        // Friend falls back to a resting picture that suits the conversation, while other
        // characters keep their last expression.
        if (character == Character.Friend) p.Show(isPhoneConversation ? CharacterEmotion.Phone : CharacterEmotion.Neutral);
        p.MoveTo(darkenedColor.r, smallScale, 0f);
    }

    /// <summary>
    /// The offset is the portrait's width plus a margin of 80, so -380 here and 380 in
    /// HideCharacterToRight.
    /// </summary>
    public void HideCharacterToLeft(Character c)
    {
        var p = Portrait(c);
        p?.MoveTo(1f, Vector3.One, -80f - PortraitWidth);
    }

    public void HideCharacterToRight(Character c)
    {
        var p = Portrait(c);
        p?.MoveTo(1f, Vector3.One, PortraitWidth + 80f);
    }

    // ---- typing -----------------------------------------------------------------------------------

    void SetText(bool secondary, string s)
    {
        if (secondary) { secondaryText = s; if (secondaryTextDialog != null) secondaryTextDialog.text = s; }
        else { mainText = s; if (mainTextDialog != null) mainTextDialog.text = s; }
    }

    // A new line's typing stops the last one, so two never write into the same bubble.
    void StartTyping(string message, bool secondary)
    {
        StopTyping();
        typing = StartRoutine(TypeText(message, secondary));
    }

    void StopTyping()
    {
        if (typing != null && typing.IsRunning) typing.Stop();
        typing = null;
        // A line cut short shows whole from here on.
        if (mainTextDialog != null && mainTextDialog.IsAlive) mainTextDialog.maxVisibleCharacters = -1;
        if (secondaryTextDialog != null && secondaryTextDialog.IsAlive) secondaryTextDialog.maxVisibleCharacters = -1;
    }

    /// <summary>
    /// Run it through StartTyping, which stops the previous line first. An empty message has a
    /// duration of 0, so the loop and its division are skipped.
    /// </summary>
    public IEnumerator TypeText(string message, bool secondary)
    {
        // The name goes in before the length is measured, so the typing time matches the text
        // shown.
        message = message.Replace("USERNAME", Merrowby.Platform.Storage.Prefs.GetString(ConstantStrings.PlayerPrefs_UserName, ""));
        // The whole line is set once and revealed letter by letter, so typing makes no new text each frame.
        SetText(secondary, message);
        var label = secondary ? secondaryTextDialog : mainTextDialog;
        int length = message.Length;
        float duration = length * SecondsPerLetter, t = 0;
        try
        {
            while (t < duration)
            {
                // Posted once per pass of the loop, that is per frame and not per letter.
                SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Stories_Letters);
                // The added 1 shows a letter from the first frame: of 10 letters, 1 shows at the
                // start and 6 at half time. Min keeps rounding near the end from passing the
                // length.
                if (label != null) label.maxVisibleCharacters = Math.Min(length, (int)(length * (t / duration)) + 1);
                yield return null;
                t += Time.deltaTime;
            }
        }
        finally
        {
            if (label != null && label.IsAlive) label.maxVisibleCharacters = -1;
        }
    }
}
