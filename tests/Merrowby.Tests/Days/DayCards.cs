/*
 * Steps a StartupWorld until the caller's condition holds, pressing the day screens that wait for
 * a tap and listing each screen as it comes up.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Days;

/// <summary>Plays through the day screens as a player would: a tap on the day-completed sky and on Collect.</summary>
internal static class DayCards
{
    public const string Completed = "Day completed", Reward = "End-of-day reward", NewDay = "New day";

    /// <summary>
    /// The limit counts passes of the loop, not steps, since a pass that collects takes 30 steps.
    /// Running out of passes returns false unless the condition holds by then.
    /// </summary>
    public static bool PassAll(StartupWorld w, Func<bool> done, List<string>? titles = null, int maxFrames = 3000)
    {
        object? lastSeen = null;
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            var ui = UIPanelManager.manager;
            var cafe = SceneObject.FindObjectOfType<InitGame>();
            if (ui != null && SceneObject.Alive(ui.completedDay) && ui.completedDay!.activeInHierarchy)
            {
                Seen(titles, ref lastSeen, ui.completedDay, Completed);
                w.Tap(ui.completedDay.GetComponent<Button>()!);
                continue;
            }
            if (cafe?.endDayReward is { } r && r.root.IsAlive)
            {
                Seen(titles, ref lastSeen, r, Reward);
                // A reward already collected is not tapped again; the loop just steps on.
                if (r.CollectShown && !r.collected) { w.Tap(r.acceptRewardButton); w.Step(30); continue; }
            }
            if (ui != null && SceneObject.Alive(ui.newDay) && ui.newDay!.activeInHierarchy) Seen(titles, ref lastSeen, ui.newDay, NewDay);
            w.Step();
        }
        return done();
    }

    static void Seen(List<string>? titles, ref object? last, object what, string title)
    {
        // A screen stays up for many passes, so comparing references gives it one title.
        if (ReferenceEquals(last, what)) return;
        last = what;
        titles?.Add(title);
    }
}
