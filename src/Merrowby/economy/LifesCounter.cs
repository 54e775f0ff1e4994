using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;

/// <summary>
/// Runs the lives clock from the first cafe start on. Every frame asks the progress what the clock says now;
/// nothing counts seconds on its own, so frames that run slow, an unfocused window and a closed game all end
/// on the same count. A life that arrives gives the heart a small punch.
/// </summary>
public class LifesCounter : Component
{
    bool started;
    Tween? punch;

    public bool Started => started;

    /// <summary>The catch-up: the same question of the clock as every frame's. The pending life of a killed
    /// level is the progress's (taken before this at the first start).</summary>
    public virtual void UpdateLifes(bool shouldRemoveLifes)
    {
        var pm = ProgressManager.manager;
        if (pm == null || !pm.progressInitialized) return;
        // Before the first cafe start the clock has not been caught up yet; that start does it.
        if (!started && !shouldRemoveLifes) return;
        pm.UpdateLifeClock(Clock.UtcNow);
        UIPanelManager.manager?.SetCountLifesText();
    }

    public virtual void StartLifesCounter() => started = true;

    public override void Update()
    {
        var pm = ProgressManager.manager;
        if (started && pm != null && pm.progressInitialized)
        {
            int before = pm.lifes;
            if (pm.UpdateLifeClock(Clock.UtcNow))
            {
                var ui = UIPanelManager.manager;
                if (ui != null)
                {
                    ui.SetCountLifesText();
                    if (pm.lifes > before && !pm.infiniteLifes) Punch(ui);
                }
            }
        }
        var panels = UIPanelManager.manager;
        // An open lives card follows the lives: an empty card turns to refilling when the first life is back.
        if (panels != null && panels.IsLifesPanelOpened()) panels.FollowLifesOnCard();
    }

    void Punch(UIPanelManager ui)
    {
        var heart = ui.lifesIcon;
        if (!SceneObject.Alive(heart) || !heart!.gameObject.activeInHierarchy) return;
        punch?.Kill(true);
        punch = heart.transform.DOPunchScale(new System.Numerics.Vector3(0.25f, 0.25f, 0), 0.4f, 2, 0.5f).SetUpdate(true);
    }

    /// <summary>The time until the next life, when a life is on its way.</summary>
    public virtual bool TryGetTimeToNextLife(out TimeSpan left)
    {
        left = default;
        var pm = ProgressManager.manager;
        if (pm == null || pm.infiniteLifes) return false;
        return pm.TryGetLifeCountdown(Clock.UtcNow, out left, out _);
    }

    /// <summary>What every lives countdown shows: the seconds left (rounded up) of the infinite window or of the
    /// next life, and which of the two; false when lives are full.</summary>
    public bool TryGetShownCountdown(out long seconds, out bool infinite)
    {
        seconds = 0;
        infinite = false;
        var pm = ProgressManager.manager;
        if (pm == null) return false;
        TimeSpan left;
        if (pm.infiniteLifes)
        {
            infinite = true;
            pm.TryGetLifeCountdown(Clock.UtcNow, out left, out _);
        }
        else if (pm.lifes >= pm.maxLifes || !TryGetTimeToNextLife(out left)) return false;
        seconds = CountdownText.SecondsShown(left);
        return true;
    }
}
