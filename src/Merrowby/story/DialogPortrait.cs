/*
 * Draws a speaker as a stack of coloured shapes under one rect and changes the face by moving,
 * resizing and switching those shapes. Build creates the parts and finishes with Show(null), which
 * leaves only the body until an emotion is given. MoveTo and Fade both recolour the parts from the
 * base colour stored beside each image, and they share shade and alpha: MoveTo sets a new shade
 * and returns the opacity to full, while Fade changes the opacity and keeps the shade.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

/// <summary>A speaker's large portrait in a dialog, drawn from shapes; its face follows the emotion shown.</summary>
public class DialogPortrait
{
    public RectTransform rect = null!;
    public Character character;
    /// <summary>The emotion on show; none until the portrait's art is loaded.</summary>
    public CharacterEmotion? shown;
    /// <summary>
    /// Multiplier on the red, green and blue of the base colours, remembered so that Fade can work
    /// out the present tint without lighting up a greyed portrait.
    /// </summary>
    public float shade = 1f;
    /// <summary>
    /// Base colours are kept because tinting an image's current colour would compound: 0.5 applied
    /// twice would give 0.25. The first entry has to be the body, which Show treats as the
    /// silhouette.
    /// </summary>
    readonly List<(Image img, Color baseColor)> parts = new();
    Image mouth = null!, phone = null!, browL = null!, browR = null!, tear = null!, sparkle = null!, blushL = null!, blushR = null!;

    public static DialogPortrait Build(Character c, RectTransform layer, bool left)
    {
        var p = new DialogPortrait { character = c };
        var rt = Ui.Element("Portrait" + c, layer.transform, Vector2.Zero, new Vector2(300, 420));
        // Anchor and pivot both sit on the bottom corner of the speaker's side, so an anchored x
        // of 0 puts the portrait flush with that edge. It starts 380 outwards, and being 300 wide
        // it waits 80 units beyond the edge.
        rt.anchorMin = rt.anchorMax = new Vector2(left ? 0 : 1, 0);
        rt.pivot = new Vector2(left ? 0 : 1, 0);
        rt.anchoredPosition = new Vector2(left ? -380 : 380, 150);
        p.rect = rt;
        // A character without an arm of its own, Ziza among them, takes the colours of the last
        // one.
        var (body, hair, skin) = c switch
        {
            Character.Mother => (new Color(0.45f, 0.6f, 0.85f), new Color(0.6f, 0.4f, 0.25f), new Color(0.98f, 0.82f, 0.7f)),
            Character.Father => (new Color(0.35f, 0.55f, 0.4f), new Color(0.45f, 0.45f, 0.45f), new Color(0.95f, 0.78f, 0.64f)),
            Character.Friend => (new Color(0.55f, 0.4f, 0.75f), new Color(0.15f, 0.12f, 0.1f), new Color(0.8f, 0.6f, 0.45f)),
            _ => (new Color(0.95f, 0.55f, 0.4f), new Color(0.35f, 0.2f, 0.15f), new Color(0.98f, 0.8f, 0.66f)),
        };
        // Added first for two reasons: Show keeps parts[0] when there is no emotion, and the parts
        // added later are drawn over it.
        p.Part("Body", new Vector2(0, -100), new Vector2(230, 240), body, "rounded");
        if (c == Character.Ziza) p.Part("Apron", new Vector2(0, -120), new Vector2(150, 170), new Color(0.99f, 0.96f, 0.88f), "rounded");
        if (c == Character.Father) p.Part("Tie", new Vector2(0, -70), new Vector2(26, 110), new Color(0.75f, 0.25f, 0.25f), "rounded");
        p.Part("Head", new Vector2(0, 80), new Vector2(170, 170), skin, "circle");
        p.Part("Hair", new Vector2(0, 140), new Vector2(c == Character.Father ? 150 : 190, c == Character.Father ? 60 : 100), hair, "circle");
        if (c == Character.Mother) p.Part("Bun", new Vector2(0, 200), new Vector2(70, 70), hair, "circle");
        p.Part("EyeL", new Vector2(-34, 84), new Vector2(18, 18), new Color(0.2f, 0.15f, 0.12f), "circle");
        p.Part("EyeR", new Vector2(34, 84), new Vector2(18, 18), new Color(0.2f, 0.15f, 0.12f), "circle");
        p.mouth = p.Part("Mouth", new Vector2(0, 40), new Vector2(44, 12), new Color(0.75f, 0.3f, 0.3f), "rounded");
        p.browL = p.Part("BrowL", new Vector2(-34, 108), new Vector2(30, 7), hair, "rounded");
        p.browR = p.Part("BrowR", new Vector2(34, 108), new Vector2(30, 7), hair, "rounded");
        p.blushL = p.Part("BlushL", new Vector2(-52, 56), new Vector2(26, 14), new Color(0.95f, 0.55f, 0.55f, 0.8f), "circle");
        p.blushR = p.Part("BlushR", new Vector2(52, 56), new Vector2(26, 14), new Color(0.95f, 0.55f, 0.55f, 0.8f), "circle");
        p.tear = p.Part("Tear", new Vector2(-40, 64), new Vector2(12, 18), new Color(0.45f, 0.7f, 0.95f), "circle");
        p.sparkle = p.Part("Idea", new Vector2(70, 190), new Vector2(56, 56), new Color(1f, 0.86f, 0.3f), "star");
        p.phone = p.Part("Phone", new Vector2(78, 70), new Vector2(36, 70), new Color(0.2f, 0.22f, 0.28f), "rounded");
        // Has to come after the last part is made, since Show uses the mouth, brows and phone
        // without null checks.
        p.Show(null);
        return p;
    }

    /// <summary>
    /// Going through here puts the image in parts, which is how Show, MoveTo and Fade reach it. An
    /// image made any other way would keep its colour and stay visible while the rest changed.
    /// </summary>
    Image Part(string name, Vector2 at, Vector2 size, Color c, string sprite)
    {
        var img = Ui.Image(name, rect.transform, at, size, c, sprite);
        img.raycastTarget = false;
        parts.Add((img, c));
        return img;
    }

    /// <summary>Shows the emotion's face; none leaves a bare silhouette, as a portrait whose load failed.</summary>
    public void Show(CharacterEmotion? emotion)
    {
        shown = emotion;
        // With no emotion the neutral mouth and brows are still laid out, though the loop further
        // down hides them.
        var e = emotion ?? CharacterEmotion.Neutral;
        phone.gameObject.SetActive(UIDialogManager.IsPhoneConversation(e));
        bool sad = e is CharacterEmotion.Sad or CharacterEmotion.PhoneSad;
        // Each emotion has its own face: mouth, brows and one accent (blush, tear or the idea star).
        (Vector2 size, Vector2 at) = e switch
        {
            CharacterEmotion.Thinking => (new Vector2(20, 20), new Vector2(18, 40)),
            CharacterEmotion.WellDone => (new Vector2(70, 22), new Vector2(0, 40)),
            CharacterEmotion.Eureka => (new Vector2(38, 32), new Vector2(0, 36)),
            CharacterEmotion.Enthusiastic => (new Vector2(84, 28), new Vector2(0, 38)),
            CharacterEmotion.Sad or CharacterEmotion.PhoneSad => (new Vector2(40, 8), new Vector2(0, 34)),
            _ => (new Vector2(44, 12), new Vector2(0, 40)),
        };
        mouth.rectTransform.sizeDelta = size;
        mouth.rectTransform.anchoredPosition = at;
        // Brows rest at 108, drop to 100 when sad and rise to 118 for the livelier faces. Thinking
        // raises just the right one: its left brow is held at 108 below.
        float browY = e is CharacterEmotion.Eureka or CharacterEmotion.Enthusiastic or CharacterEmotion.Thinking ? 118 : sad ? 100 : 108;
        browL.rectTransform.anchoredPosition = new Vector2(-34, e == CharacterEmotion.Thinking ? 108 : browY);
        browR.rectTransform.anchoredPosition = new Vector2(34, browY);
        browL.rectTransform.transform.localEulerAngles = new Vector3(0, 0, sad ? -12 : 0);
        browR.rectTransform.transform.localEulerAngles = new Vector3(0, 0, sad ? 12 : 0);
        // An emotion switches on the whole list, accents and phone included, so blush, tear, star
        // and phone must be decided after this loop. Without one, the body alone stays on.
        foreach (var (img, _) in parts) img.gameObject.SetActive(emotion != null || img == parts[0].img);
        if (emotion != null)
        {
            bool blush = e is CharacterEmotion.WellDone or CharacterEmotion.Enthusiastic;
            blushL.gameObject.SetActive(blush); blushR.gameObject.SetActive(blush);
            tear.gameObject.SetActive(sad);
            sparkle.gameObject.SetActive(e == CharacterEmotion.Eureka);
        }
        if (emotion != null) phone.gameObject.SetActive(UIDialogManager.IsPhoneConversation(e));
    }

    /// <summary>Lit (1) or greyed, full size or shrunk, to an anchored x; over the presenter's movement time.</summary>
    public void MoveTo(float targetShade, Vector3 scale, float x)
    {
        // Position is tweened on the rect and scale on its transform, so both are killed;
        // otherwise an earlier move would go on pulling against the new one.
        TweenEngine.Kill(rect);
        rect.transform.DOKill();
        if (x != 0f) rect.DOAnchorPosX(x < 0 ? x : x, UIDialogManager.durationCharacterMovements);
        else rect.DOAnchorPosX(0f, UIDialogManager.durationCharacterMovements);
        rect.transform.DOScale(scale, UIDialogManager.durationCharacterMovements);
        // Recorded at once, not when the tween finishes, so a Fade called during the movement
        // heads for the new shade.
        shade = targetShade;
        // The colour tweens below end at the base alpha, so a portrait that had been faded out
        // comes back to full opacity as it moves.
        alpha = 1f;
        foreach (var (img, c) in parts) img.DOColor(new Color(c.r * targetShade, c.g * targetShade, c.b * targetShade, c.a), UIDialogManager.durationCharacterMovements);
    }

    /// <summary>The portrait's opacity, now (no time) or over the given seconds; the shade stays.</summary>
    public void Fade(float alpha, float seconds)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        foreach (var (img, c) in parts)
        {
            // A colour tween still running from MoveTo or an earlier Fade would overwrite the
            // colour set here.
            TweenEngine.Kill(img);
            // Opacity multiplies the part's own alpha: a blush of 0.8 faded to 0.5 ends at 0.4, so
            // translucent parts keep their proportion to the solid ones.
            var to = new Color(c.r * shade, c.g * shade, c.b * shade, c.a * alpha);
            if (seconds <= 0f) img.color = to;
            else img.DOColor(to, seconds);
        }
        this.alpha = alpha;
    }

    /// <summary>The opacity last asked for.</summary>
    public float alpha = 1f;
}
