/*
 * Pressable UI controls: a shared base turns pointer events and the interactable flag into a tint
 * on a target graphic, and the button and toggle built on it turn a click into listener calls.
 * Input is gated by IsInteractable, which walks up the canvas groups, while UpdateLook works from
 * stored flags and runs again in LateUpdate, so a changed colour or group flag shows without
 * further calls. Toggles and their ToggleGroup call each other: a toggle going on makes the group
 * switch its peers off, and one going off asks the group first.
 */
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Ui;

/// <summary>Tints of a control in each state (multiplied into its target graphic's colour).</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = Color.white,
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };
}

/// <summary>A control that can be pressed: interactable flag, press look, and the groups above it.</summary>
public abstract class Selectable : UiBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum Transition { None, ColorTint }

    private bool interactableFlag = true;
    internal bool groupsAllowInteraction = true;
    protected bool isPointerDown;

    public Transition transition { get; set; } = Transition.ColorTint;
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;
    public Graphic? targetGraphic { get; set; }

    public bool interactable
    {
        get => interactableFlag;
        set
        {
            if (interactableFlag == value) return;
            interactableFlag = value;
            // A control switched off in mid-press must not come back looking pressed when it is
            // switched on again.
            if (!value) isPointerDown = false;
            UpdateLook();
        }
    }

    /// <summary>Own flag and every canvas group above allow it.</summary>
    public bool IsInteractable()
    {
        if (!interactableFlag) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled)
            {
                if (!g.interactable) return false;
                // Tested after the group's own flag: a group that ignores its parents can still
                // block the control, but a blocking group further up cannot.
                if (g.ignoreParentGroups) break;
            }
        }
        return true;
    }

    public override void Awake()
    {
        base.Awake();
        targetGraphic ??= gameObject.GetComponent<Graphic>();
    }

    public override void OnDisable()
    {
        isPointerDown = false;
        UpdateLook();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        isPointerDown = true;
        UpdateLook();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        // There is no interactable check here, so a press is released even if the control was
        // blocked after it began.
        isPointerDown = false;
        UpdateLook();
    }

    /// <summary>Sets the target graphic's tint for the current state.</summary>
    internal void UpdateLook()
    {
        var g = targetGraphic;
        if (g == null) return;
        if (transition == Transition.None) { g.stateTint = Color.white; return; }
        var cb = colors;
        bool on = interactableFlag && groupsAllowInteraction;
        var tint = !on ? cb.disabledColor : isPointerDown ? cb.pressedColor : cb.normalColor;
        // A multiplier of zero or less counts as 1, so a ColorBlock built without one does not
        // wipe out the tint.
        g.stateTint = tint * (cb.colorMultiplier > 0 ? cb.colorMultiplier : 1f);
    }

    public override void LateUpdate() => UpdateLook();
}

/// <summary>A control that runs its listeners when tapped.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : UiEvent { }

    public ButtonClickedEvent onClick { get; private set; } = new();

    public override void Awake()
    {
        base.Awake();
        // A cloned button must not share its template's listener list.
        onClick = onClick.CopyInto(new ButtonClickedEvent());
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }

    public bool IsActive() => isActiveAndEnabled;

    /// <summary>Acts as if tapped (keyboard or scripted input).</summary>
    public void Press()
    {
        if (IsActive() && IsInteractable()) onClick.Invoke();
    }
}

/// <summary>An on/off control; in a group, at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public sealed class ToggleEvent : UiEvent<bool> { }

    private bool on;
    private ToggleGroup? groupRef;

    public ToggleEvent onValueChanged { get; private set; } = new();

    public override void Awake()
    {
        base.Awake();
        onValueChanged = onValueChanged.CopyInto(new ToggleEvent());
        // Register skips a toggle it already holds, so this adds the toggle only where the group
        // setter has not.
        groupRef?.Register(this);
    }
    /// <summary>Shown while the toggle is on (the check mark).</summary>
    public Graphic? graphic { get; set; }

    public ToggleGroup? group
    {
        get => groupRef;
        set
        {
            groupRef?.Unregister(this);
            groupRef = value;
            groupRef?.Register(this);
            if (on) groupRef?.NotifyOn(this);
        }
    }

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        // An unchanged value raises no event but still refreshes the mark, which may have been
        // assigned since.
        if (on == value) { ShowGraphic(); return; }
        // Without allowSwitchOff the last toggle still on refuses to go off: clicking it leaves it
        // on and raises nothing.
        if (!value && groupRef != null && !groupRef.allowSwitchOff && groupRef.IsOnlyOn(this)) return;
        // Must be set before NotifyOn: with A on and B turning on, A going off asks IsOnlyOn(A),
        // which finds B on and lets it through. Peers' events therefore run before this toggle's
        // own.
        on = value;
        ShowGraphic();
        if (on) groupRef?.NotifyOn(this);
        if (notify) onValueChanged.Invoke(on);
    }

    private void ShowGraphic()
    {
        if (graphic != null) graphic.enabled = on;
    }

    public override void Start() => ShowGraphic();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !on;
    }

    public override void OnDestroy()
    {
        groupRef?.Unregister(this);
        base.OnDestroy();
    }
}

public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();
    public bool allowSwitchOff { get; set; }

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle t)
    {
        // Works on a copy, because listeners run by a peer going off may change the group's
        // membership.
        foreach (var o in toggles.ToArray())
            if (o != t && o.isOn) o.isOn = false;
    }

    /// <summary>
    /// Looks at the others only; Set calls it just when t itself is on.
    /// </summary>
    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in toggles) if (o != t && o.isOn) return false;
        return true;
    }

    public bool AnyTogglesOn()
    {
        foreach (var o in toggles) if (o.isOn) return true;
        return false;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool keep = allowSwitchOff;
        // Lifted for the loop, as otherwise the last toggle still on would refuse to go off.
        allowSwitchOff = true;
        foreach (var o in toggles.ToArray())
        {
            if (sendCallback) o.isOn = false; else o.SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = keep;
    }
}
