/*
 * Edits one line of text while focused and draws its caret. Each frame Update applies keys and
 * typed characters to a scratch buffer, then commits the result through SetText, which enforces
 * the limit, refreshes the label and raises onValueChanged. Clicking or ActivateInputField starts
 * the focus. Return, Escape, disabling or losing interactability end it through Deactivate, which
 * raises onEndEdit.
 */
using System.Text;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;

namespace Merrowby.Platform.Ui;

/// <summary>
/// A one-line text entry: tap to focus, type from the keyboard, Backspace/Delete/arrows/Home/End to edit, Return or a
/// tap elsewhere to finish. Text shows as typed (never as rich text), up to a maximum length, through a validation hook.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IUiDrawable
{
    public sealed class SubmitEvent : UiEvent<string> { }
    public sealed class OnChangeEvent : UiEvent<string> { }

    /// <summary>Decides what a typed character becomes: the text so far, the caret index and the character; '\0' rejects it.</summary>
    public delegate char OnValidateInput(string text, int charIndex, char addedChar);

    private string textV = "";
    /// <summary>
    /// Insertion index from 0 to the text length; the length itself means after the last character.
    /// </summary>
    private int caret;
    private bool focusedFlag;
    private float blink;
    /// <summary>
    /// Scratch space refilled from textV on each focused Update, so it carries nothing from one
    /// frame to the next.
    /// </summary>
    private StringBuilder edit = new();

    public TextLabel? textComponent { get; set; }
    public Graphic? placeholder { get; set; }
    /// <summary>0 means no limit.</summary>
    public int characterLimit { get; set; }
    public OnValidateInput? onValidateInput { get; set; }
    public SubmitEvent onEndEdit { get; private set; } = new();
    public OnChangeEvent onValueChanged { get; private set; } = new();

    public override void Awake()
    {
        base.Awake();
        // The new events begin with the same listeners, but later additions or removals stay with
        // this field. The new buffer below likewise keeps fields from sharing one.
        onEndEdit = onEndEdit.CopyInto(new SubmitEvent());
        onValueChanged = onValueChanged.CopyInto(new OnChangeEvent());
        edit = new StringBuilder();
        focusedFlag = false;
    }
    public Color caretColor { get; set; } = Color.black;

    public bool isFocused => focusedFlag;
    public int caretPosition { get => caret; set => caret = Math.Clamp(value, 0, textV.Length); }

    public string text
    {
        get => textV;
        set => SetText(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    private void SetText(string value, bool notify)
    {
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        // Setting the same text still refreshes the label and placeholder but raises no event.
        if (value == textV) { Show(); return; }
        textV = value;
        caret = Math.Clamp(caret, 0, textV.Length);
        Show();
        // Raised last, so listeners see the new text, a caret within range and an updated label.
        if (notify) onValueChanged.Invoke(textV);
    }

    private void Show()
    {
        if (textComponent != null)
        {
            textComponent.richText = false;
            textComponent.text = textV;
        }
        if (placeholder != null) placeholder.enabled = textV.Length == 0 && !focusedFlag;
    }

    public override void Start() => Show();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) ActivateInputField();
    }

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        focusedFlag = true;
        caret = textV.Length;
        // Restarting the blink makes the caret visible at once.
        blink = 0;
        Show();
    }

    public void DeactivateInputField() => Deactivate();

    internal void Deactivate()
    {
        if (!focusedFlag) return;
        // Cleared before the calls below, so a nested call returns at the guard and onEndEdit
        // fires once per focus.
        focusedFlag = false;
        if (owner != null) UiSystem.Of(gameObject).ReleaseFocus(this);
        Show();
        onEndEdit.Invoke(textV);
    }

    public override void OnDisable()
    {
        base.OnDisable();
        if (focusedFlag) Deactivate();
    }

    public override void Update()
    {
        if (!focusedFlag) return;
        // Unscaled time keeps the caret blinking when game time is slowed or stopped.
        blink += Time.unscaledDeltaTime;
        if (!IsInteractable()) { Deactivate(); return; }
        var input = Engine.Current?.Input;
        if (input == null) return;
        edit.Clear().Append(textV);
        int c = caret;
        bool changed = false;
        // All edits work on the copy and the local caret, so listeners get one change per frame.
        // With "abc" and the caret at 2, Backspace removes index 1, leaving "ac" and the caret at
        // 1.
        if (input.GetKeyDown(KeyCode.Backspace) && c > 0) { edit.Remove(c - 1, 1); c--; changed = true; }
        if (input.GetKeyDown(KeyCode.Delete) && c < edit.Length) { edit.Remove(c, 1); changed = true; }
        if (input.GetKeyDown(KeyCode.LeftArrow)) c = Math.Max(0, c - 1);
        if (input.GetKeyDown(KeyCode.RightArrow)) c = Math.Min(edit.Length, c + 1);
        if (input.GetKeyDown(KeyCode.Home)) c = 0;
        if (input.GetKeyDown(KeyCode.End)) c = edit.Length;
        var typed = input.Typed;
        foreach (char ch0 in typed)
        {
            char ch = ch0;
            if (char.IsControl(ch)) continue;
            // Checked before validation, so rejected characters use up none of the limit.
            if (characterLimit > 0 && edit.Length >= characterLimit) break;
            if (onValidateInput != null)
            {
                // The hook sees characters already accepted this frame. If it throws, the
                // character is rejected and typing goes on.
                try { ch = onValidateInput(edit.ToString(), c, ch); }
                catch (Exception e) { Log.Exception(e, "Input field validation"); ch = '\0'; }
                if (ch == '\0') continue;
            }
            edit.Insert(c, ch);
            c++;
            changed = true;
        }
        // The field is set directly because caretPosition would clamp to the old, possibly shorter
        // text. SetText then clamps it to the new length.
        if (changed) { caret = c; SetText(edit.ToString(), true); blink = 0; }
        else caret = c;
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Escape)) Deactivate();
    }

    void IUiDrawable.DrawUi(UiDrawContext ctx)
    {
        // Shows the caret for the first half of each second: 1.3 gives 0.3 and draws, 1.7 gives
        // 0.7 and does not.
        if (!focusedFlag || textComponent == null || (blink % 1f) > 0.5f) return;
        var label = textComponent;
        var info = label.textInfo;
        var lines = info.lineInfo;
        var glyphs = info.characterInfo;
        var r = label.rectTransform.rect;
        float x, y0, h;
        if (glyphs.Length == 0 || lines.Length == 0)
        {
            h = Drawing.RenderWorld.Of(Engine.Of(gameObject)).Metrics.LineHeight(label.fontSizeInUse);
            // With no glyphs to measure from, the alignment's remainder by 3 picks the left edge,
            // centre or right edge of the label.
            x = (int)label.alignment % 3 == 0 ? r.xMin : (int)label.alignment % 3 == 1 ? r.center.X : r.xMax;
            y0 = r.center.Y - h / 2;
        }
        else
        {
            // A caret beyond the last glyph sits at that glyph's right edge, its position plus its
            // advance.
            int k = Math.Clamp(caret, 0, glyphs.Length);
            var g = k < glyphs.Length ? glyphs[k] : glyphs[^1];
            x = k < glyphs.Length ? g.position.X : g.position.X + g.advance;
            var line = lines[g.line];
            y0 = line.y;
            h = line.height;
        }
        var map = ctx.MapOf(label.transform.WorldMatrix);
        var white = ctx.White;
        // Six percent of the font size but at least 2 units: size 50 gives 3, size 20 gives 2.
        float w = Math.Max(2f, label.fontSizeInUse * 0.06f);
        var col = caretColor;
        col.a *= ctx.alpha;
        ctx.list.AddQuad(white, map, x, y0, x + w, y0 + h, white.uvMin, white.uvMax, col, default, Drawing.BlendMode.Alpha);
    }
}
