/*
 * Checks, in a started cafe, that the heart pill and the lives card show one and the same
 * countdown, that a life arrives when it reaches zero, and that running frames allocate no memory.
 * Set writes the lives state into the progress manager and refreshes the pill, and stepping the
 * world then moves the display on. Ui and Pm read static managers, so a StartupWorld must be
 * booted before either is used.
 */
using Merrowby.Platform.Host;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Economy;

public class LifesDisplayTests
{
    static UIPanelManager Ui => UIPanelManager.manager!;
    static ProgressManager Pm => ProgressManager.manager!;

    /// <summary>
    /// Stores moments, not seconds left: infinite lives keep their end, and a regenerating life
    /// keeps its start, one interval before it is due. With an interval of 1800, 1509 seconds left
    /// means a start 291 seconds ago. Full lives leave both texts empty.
    /// </summary>
    static void Set(StartupWorld w, int lifes, double left, bool infinite = false)
    {
        var now = w.Clock.GetUtcNow().UtcDateTime;
        Pm.lifes = infinite ? Pm.maxLifes : lifes;
        Pm.infiniteLifes = infinite;
        Pm.infiniteLifesEnd = infinite ? ProgressManager.MomentText(now.AddSeconds(left)) : "";
        Pm.lifeRegenStart = !infinite && lifes < Pm.maxLifes ? ProgressManager.MomentText(now.AddSeconds(left - Pm.LifeIntervalSeconds)) : "";
        Ui.SetCountLifesText();
    }

    static string Card() => Ui.lifesPanelCountdown!.GetComponent<CopyTimeForNewLife>()!.Shown();

    [Fact]
    public void The_heart_pill_and_the_lives_card_show_the_same_countdown_and_a_life_arrives_at_zero()
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        Ui.OpenLifesPanel();
        Assert.True(w.StepUntil(Ui.IsLifesPanelOpened, 120), "the lives card never opened");

        // lives, seconds left, infinite => the pill's countdown; the card shows the same whenever it shows one.
        var rows = new (int lifes, double left, bool infinite, string pill)[]
        {
            (3, 1509, false, "25:09"),
            (0, 59.5, false, "01:00"),
            (5, 2 * 3600 + 5 * 60 + 9, true, "2:05:09"),
            (5, 26 * 3600, true, "26:00:00"),
            (5, 0, false, "Full"),
        };
        foreach (var r in rows)
        {
            Set(w, r.lifes, r.left, r.infinite);
            w.Step();
            // Part seconds round up, so 59.5 seconds left reads "01:00".
            Assert.Equal(r.pill, Ui.ShownLivesCountdown());
            Assert.Equal(r.infinite, Ui.infiniteLifes!.activeSelf);
            Assert.Equal(r.pill == "Full" ? "" : r.pill, Card());
        }

        // 4 of 5 with 1.5 s left: "00:01" until the clock reaches the moment, then the fifth life, "Full" and a punch.
        Set(w, 4, 1.5);
        // The life must come after step 88 and by step 91, which fits 1.5 seconds at 60 steps a
        // second, or 90 steps.
        w.Step(88);
        Assert.Equal((4, "00:01"), (Pm.lifes, Ui.ShownLivesCountdown()));
        w.Step(3);
        Assert.Equal((5, "Full"), (Pm.lifes, Ui.ShownLivesCountdown()));
        w.Step(3);
        Assert.True(Ui.lifesIcon!.transform.localScale.X > 1.01f, "the heart did not punch when the life came");
        Assert.True(Ui.lifesCompletePanel!.activeInHierarchy, "the card did not follow the fifth life");
    }

    [Fact]
    public void A_cafe_frame_with_the_lives_countdown_running_allocates_nothing()
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        Set(w, 2, 1200);
        Ui.OpenLifesPanel();
        Assert.True(w.StepUntil(Ui.IsLifesPanelOpened, 120), "the lives card never opened");
        // Lets the opening of the card and other first-time work finish, so its allocations stay
        // out of the measurement.
        w.Step(120);
        string before = Ui.ShownLivesCountdown();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            w.Clock.Advance(TimeSpan.FromSeconds(HeadlessHost.FrameDelta));
            w.Host.Step();
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Proves that the countdown moved during the 300 frames; a frozen text would allocate
        // nothing either.
        Assert.NotEqual(before, Ui.ShownLivesCountdown());
        Assert.Equal(Ui.ShownLivesCountdown(), Card());
        Assert.Equal(0, bytes);
    }
}
