/*
 * Checks that the task signs of the played cafe keep clear of the main character's head and of the
 * status bar. Both tests start from Cafe(), which boots a world from a copied fixture, closes open
 * panels, raises the signs and returns the visible ones. They then move either the character or
 * the camera, step the world so the signs can react, and compare rectangles. The caller owns the
 * returned world and disposes it through its using declaration.
 */
using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Tests.Cafe;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.CafeUi;

public class SignClearanceTests
{
    static (Vector2 min, Vector2 max) Rect(SpriteRenderer r) => (new(r.bounds.min.X, r.bounds.min.Y), new(r.bounds.max.X, r.bounds.max.Y));

    /// <summary>
    /// Strict comparisons make touching edges count as clear: a rectangle ending at x = 2 does not
    /// overlap one starting at x = 2.
    /// </summary>
    static bool Overlap((Vector2 min, Vector2 max) a, Vector2 bMin, Vector2 bMax) =>
        a.min.X < bMax.X && bMin.X < a.max.X && a.min.Y < bMax.Y && bMin.Y < a.max.Y;

    /// <summary>The restored cafe with its signs up: the cafe is the player's, nothing open over it.</summary>
    static (StartupWorld w, UITasksManager list, List<OnClickOpenTaskPanel> signs) Cafe()
    {
        var w = new StartupWorld(dataDir: CafeSceneTests.CopyFixture());
        w.BootToPlayedCafe();
        // The loop ends only when no panel is left, so closing a panel has to take it out of
        // LastOpenedPanel().
        var ui = UIPanelManager.manager!;
        while (ui.LastOpenedPanel() is { } open) ui.GenericClosePanel(open);
        w.Step(40);
        ui.metagameUIBlocked = false;
        var list = SceneObject.FindObjectOfType<UITasksManager>()!;
        list.uiManager!.ShowTaskSigns();
        list.ApplySignVisibility();
        w.Step();
        var signs = list.pendingTaskSignsByType.Values.SelectMany(s => s).Where(s => s.gameObject.activeInHierarchy && s.signRenderer != null).ToList();
        Assert.NotEmpty(signs);
        return (w, list, signs);
    }

    [Fact]
    public void A_sign_rises_over_the_head_of_whoever_stands_under_it_and_goes_back_when_they_leave()
    {
        var (w, list, signs) = Cafe();
        using var _ = w;
        var ziza = list.tasksManager!.metagameAnimationManager!.mainCharacter!;
        ziza.canIdle = false;
        foreach (var s in signs)
        {
            // Her head where the board stands, a little to either side and below.
            foreach (var dx in new[] { -0.4f, 0f, 0.4f })
                foreach (var dy in new[] { -0.5f, 0f, 0.4f })
                {
                    // Places the spine so that the middle of the head box, scaled by the spine's
                    // world scale, lands dx, dy from the board. With a head middle of 1.5 and a
                    // scale of 2, dy = 0.4 puts the spine 2.6 below the board.
                    var feet = s.restPosition + new Vector3(dx, dy - (UITasksManager.HeadMin.Y + UITasksManager.HeadMax.Y) / 2 * ziza.characterSpine!.transform.lossyScale.Y, 0);
                    // The spine may sit off the character's root, so that offset is taken away to
                    // bring the spine, not the root, to the wanted point.
                    ziza.transform.position = feet - (ziza.characterSpine.transform.position - ziza.transform.position);
                    w.Step();
                    Assert.True(UITasksManager.HeadRect(ziza, out var hMin, out var hMax));
                    Assert.False(Overlap(Rect(s.signRenderer!), hMin, hMax), $"the sign of {s.taskID} covers Ziza's head ({dx}, {dy})");
                }
            // Thirty units to the side takes her out from under the board; one step later the sign
            // must be back exactly at its rest position.
            ziza.transform.position = s.restPosition + new Vector3(30, 0, 0);
            w.Step();
            Assert.Equal(s.restPosition, s.transform.position);
        }
    }

    [Fact]
    public void A_sign_under_the_status_bar_comes_down_below_it()
    {
        var (w, list, signs) = Cafe();
        using var _ = w;
        var ui = UIPanelManager.manager!;
        ui.ShowStatusPanel();
        var cam = Camera.main!;
        var bar = ui.statusPanel!;
        w.Step();
        var barRect = bar.WorldRect();
        foreach (var s in signs)
        {
            // The camera put so the sign's own place is in the middle of the bar.
            var rest = Rect(s.signRenderer!);
            var mid = cam.WorldToScreenPoint(new Vector3((rest.min.X + rest.max.X) / 2, (rest.min.Y + rest.max.Y) / 2, 0));
            // Converts a pixel distance to world units. If the bar's centre is 100 pixels above
            // the sign at 50 pixels per unit, the shift is 2, and moving the camera down by 2
            // raises the sign on screen by those 100 pixels. The camera is not put back between
            // signs, so the distance is measured afresh for each.
            var shift = new Vector3((barRect.center.X - mid.X) / cam.PixelsPerUnit, (barRect.center.Y - mid.Y) / cam.PixelsPerUnit, 0);
            cam.transform.position -= shift;
            w.Step();
            var r = Rect(s.signRenderer!);
            var top = cam.WorldToScreenPoint(new Vector3(r.min.X, r.max.Y, 0));
            Assert.True(top.Y <= barRect.yMin, $"the sign of {s.taskID} reaches into the status bar ({top.Y} over {barRect.yMin})");
        }
    }
}
