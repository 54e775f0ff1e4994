/*
 * Plays several trips through real scenes, keeps only weak references to each scene's root
 * objects, then forces collections and checks that none of those roots is still reachable. One
 * test loses the same test level again and again, the other goes back and forth between the cafe
 * and a level. A trip records the roots while its scene is live, leaves the scene and returns, so
 * the test itself holds nothing of it. The collection check has to come last, once the final
 * watched scene has been replaced.
 */
using System.Runtime.CompilerServices;
using Merrowby.Platform.Host;
using Merrowby.Tests.Startup;
using Merrowby.Tests.Story;

namespace Merrowby.Tests.Frames;

/// <summary>A scene left for the next one leaves nothing of itself behind once collected.</summary>
public class SceneRetentionTests
{
    private static LevelManager? Level() => SceneObject.FindObjectOfType<LevelManager>();

    // Weak handles on a scene's objects and their names, for the message. Every trip runs in a method of its own
    // so that no reference of the test's own frame keeps a scene alive.
    private sealed class Watched
    {
        readonly List<WeakReference> refs = new();
        readonly List<string> names = new();

        [MethodImpl(MethodImplOptions.NoInlining)]
        public void Add(int trip, SceneObject inScene)
        {
            // Watches the roots of the whole scene the given object belongs to, not just that
            // object, so the scene must still be loaded here.
            foreach (var root in inScene.scene!.Roots)
            {
                // Both lists grow together, as AssertCollected looks up the reference for a name
                // by its index.
                refs.Add(new WeakReference(root));
                names.Add($"{root.name} (trip {trip})");
            }
        }

        public void AssertCollected(StartupWorld w)
        {
            // Let the frame's own queues forget the last trip before collecting.
            w.Step(30);
            // A finalizer can let go of what keeps other objects reachable, so one collection may
            // not be enough; the later rounds pick up what the finalizers released.
            for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
            var alive = names.Where((_, i) => refs[i].IsAlive).ToList();
            Assert.True(alive.Count == 0, $"{alive.Count} of {refs.Count} root objects of left scenes are still reachable: " + string.Join(", ", alive));
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int LoseTestLevel(StartupWorld w, Watched watched, int trip, int lostId)
    {
        // The identity hash of the last lost level tells the new level from the old one without
        // holding a reference that would keep the old one alive. The first trip passes 0, as
        // nothing has been lost yet.
        Assert.True(w.StepUntil(() => Level() is { gameState: GameState.Playing } l && RuntimeHelpers.GetHashCode(l) != lostId, 1200),
            $"trip {trip}: the test level never started\n" + string.Join("\n", w.LogLines.TakeLast(20)));
        var lm = Level()!;
        Assert.True(w.StepUntil(() => lm.IsBoardQuiet(), 600));
        watched.Add(trip, lm.gameObject);
        lm.remainingMovs = 0;
        Assert.True(w.StepUntil(() => lm.currentOffer != null, 600), $"trip {trip}: no out-of-moves panel");
        lm.GiveUpLevel();
        return RuntimeHelpers.GetHashCode(lm);
    }

    [Fact]
    public void Lost_and_restarted_test_levels_are_collected_once_left()
    {
        using var w = new StartupWorld();
        w.Boot(testLevel: 2);
        var watched = new Watched();
        int lost = 0;
        for (int trip = 0; trip < 6; trip++) lost = LoseTestLevel(w, watched, trip, lost);
        // The sixth lost level is watched too, so the check waits for its successor to be playing.
        // That seventh level is not watched and may stay alive.
        Assert.True(w.StepUntil(() => Level() is { gameState: GameState.Playing } l && RuntimeHelpers.GetHashCode(l) != lost, 1200));
        watched.AssertCollected(w);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void RoundTrip(StartupWorld w, CafePlayer p, Watched watched, int trip)
    {
        p.WaitIdle("before trip " + trip);
        watched.Add(trip, w.Cafe!.gameObject);
        w.Step(60);
        w.TapPlayThroughLevelPanel();
        Assert.True(w.StepUntil(() => LevelManager.Instance is { gameState: GameState.Playing }, 1200), "the level never started");
        watched.Add(trip, LevelManager.Instance!.gameObject);
        LevelScreens.ToCafe();
        Assert.True(w.StepUntil(() => LevelManager.Instance == null && w.Cafe is { sequenceEnded: true }, 1800), "never back in the cafe");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Boot(StartupWorld w) => w.BootToPlayedCafe();

    [Fact]
    public void Cafes_and_levels_of_earlier_round_trips_are_collected()
    {
        using var w = new StartupWorld();
        var p = new CafePlayer(w);
        Boot(w);
        var watched = new Watched();
        for (int trip = 0; trip < 4; trip++) RoundTrip(w, p, watched, trip);
        p.WaitIdle("after the trips");
        watched.AssertCollected(w);
    }
}
