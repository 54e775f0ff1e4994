using Merrowby.Platform;

/// <summary>
/// The one way lives change. Every spend, gift and grant of infinite lives goes through here so the
/// regeneration clock always knows when a period began and when infinite lives end.
/// </summary>
public partial class ProgressManager
{
    /// <summary>One life spent (a level lost or left). Nothing while lives are infinite or none are left.
    /// True when a life was taken.</summary>
    public bool SpendLife()
    {
        if (infiniteLifes || lifes <= 0) return false;
        lifes--;
        EventsManager.FireLifesUpdated(lifes);
        return true;
    }

    /// <summary>Lives given back, never above the maximum.</summary>
    public void AddLifes(int count)
    {
        if (count <= 0) return;
        lifes = Math.Min(maxLifes, lifes + count);
        EventsManager.FireLifesUpdated(lifes);
    }

    /// <summary>Lives refilled to the maximum; the countdown stands at a full interval.</summary>
    public void RefillLifes()
    {
        lifes = Math.Max(maxLifes, lifes);
        restLifeTimer = totalTimeForRestLife;
        EventsManager.FireLifesUpdated(lifes);
    }

    /// <summary>Minutes of infinite lives: added to the end of a running window, otherwise from now; lives
    /// are raised to the maximum. The caller saves.</summary>
    public void AddInfiniteLifesMinutes(double minutes)
    {
        if (minutes <= 0) return;
        float seconds = (float)(minutes * 60);
        restLifeTimer = infiniteLifes ? restLifeTimer + seconds : seconds;
        lifes = Math.Max(maxLifes, lifes);
        infiniteLifes = true;
        EventsManager.FireLifesUpdated(-1);
    }
}
