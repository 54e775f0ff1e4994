using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

/// <summary>
/// Tween helpers every screen uses: the button lock that turns a double tap into one action, and delayed calls.
/// Locks and UI delays run on the UI group, which a level pause or a kill of the level's tweens never touches;
/// <see cref="ExecuteAfter"/> runs on level time and stops while the level is paused.
/// </summary>
public static partial class TweenManagerGame
{
    public const float ButtonLockSeconds = 0.5f;

    /// <summary>Locks the button for <paramref name="duration"/> seconds; its look comes back when it unlocks.</summary>
    public static void DisableButton(Button? button, float duration)
    {
        if (button == null || !button.IsAlive) return;
        var state = button.gameObject.GetComponent<ButtonLock>() ?? button.gameObject.AddComponent<ButtonLock>();
        // A new lock replaces a running one without unlocking in between.
        state.run.OnKill(null).Kill();
        if (!state.locked)
        {
            state.transition = button.transition;
            state.locked = true;
        }
        button.transition = Selectable.Transition.None;
        button.interactable = false;
        // Whatever ends the lock (its time, a kill, the button going away) unlocks through the same call.
        state.run = TweenEngine.Sequence().AppendInterval(Math.Max(0f, duration)).SetGroup(TweenGroup.UI).SetTarget(button)
            .OnKill(state.unlock);
    }

    /// <summary>Makes the button usable again with its own transition; a destroyed button is skipped.</summary>
    public static void EnableButton(Button? button)
    {
        if (button == null || !button.IsAlive) return;
        var state = button.gameObject.GetComponent<ButtonLock>();
        if (state != null && state.locked)
        {
            button.transition = state.transition;
            state.locked = false;
        }
        button.interactable = true;
    }

    /// <summary>True while the button is held by a lock.</summary>
    public static bool IsLocked(Button? button) =>
        button != null && button.IsAlive && button.gameObject.GetComponent<ButtonLock>() is { locked: true };

    /// <summary>Runs the callback after <paramref name="delay"/> seconds of level time (paused with the level).</summary>
    public static Tween ExecuteAfter(Action callback, float delay) => DOVirtual.DelayedCall(delay, callback);

    /// <summary>Runs the callback after <paramref name="delay"/> seconds of real time; no level pause holds it.</summary>
    public static Tween ExecuteAfterUI(Action callback, float delay) => DOVirtual.DelayedCall(delay, callback, true);

    /// <summary>Clears the level's tweens; button locks and UI fades go on.</summary>
    public static int KillLevelTweens(bool complete = false) => TweenEngine.KillGroup(TweenGroup.Level, complete);

    /// <summary>What a lock remembers of its button.</summary>
    private sealed class ButtonLock : Component
    {
        public bool locked;
        public Selectable.Transition transition;
        public Tween run;
        public readonly Action unlock;

        public ButtonLock() => unlock = Unlock;

        private void Unlock()
        {
            if (!IsAlive) return;
            EnableButton(gameObject.GetComponent<Button>());
        }
    }
}
