/*
 * Checks how input events that arrive between frames are spread over the frames that follow. Each
 * test queues events on a headless host without stepping, then steps the engine; components in the
 * scene read the static input facade in their Update, as game code would. Recording builds a host
 * with a Recorder and resets its frame counter, so the strings in Seen are numbered from the first
 * step after queueing. A button changes at most once per frame, so a press and its release need
 * two steps before the queue is empty.
 */
using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Tests.Ui;
using Merrowby.Platform.Ui;
using InputFacade = Merrowby.Platform.Input.Input;

namespace Merrowby.Platform.Tests.Input;

/// <summary>Input as the window reports it: events that may all come between two frames.</summary>
public class QueuedInputTests
{
    /// <summary>Writes down, frame by frame, what the game's input shows.</summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Seen = new();
        public int Frame;
        public override void Update()
        {
            // Counted before the reads, so whatever the first step after a reset shows is written
            // as frame 1.
            Frame++;
            var p = InputFacade.mousePosition;
            if (InputFacade.GetMouseButtonDown(0)) Seen.Add($"{Frame} down {p.X},{p.Y}");
            if (InputFacade.GetMouseButtonUp(0)) Seen.Add($"{Frame} up {p.X},{p.Y}");
            if (InputFacade.GetMouseButtonDown(1)) Seen.Add($"{Frame} right");
            foreach (var k in new[] { KeyCode.Escape, KeyCode.A })
            {
                if (InputFacade.GetKeyDown(k)) Seen.Add($"{Frame} {k} down");
                if (InputFacade.GetKeyUp(k)) Seen.Add($"{Frame} {k} up");
            }
        }
    }

    /// <summary>
    /// The empty step runs before the counter is reset, so adding the component never shifts the
    /// frame numbers a test expects.
    /// </summary>
    private static (HeadlessHost host, Recorder rec) Recording()
    {
        var host = HeadlessHost.Create();
        var rec = new SceneObject("rec").AddComponent<Recorder>();
        host.Step();
        rec.Frame = 0;
        return (host, rec);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_click_the_button_and_a_key_tap_is_seen_down_then_up()
    {
        var f = new UiFixture();
        var button = f.ButtonAt("play", f.Canvas.transform, Vector2.Zero, new Vector2(200, 100));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        f.Host.Step();

        f.Host.QueueClick(f.ScreenOf(button.rectTransform));
        // The press is applied in the first frame and the release in the second; the click needs
        // both.
        f.Host.Engine.Frame(0.1f); // slow frames: ten a second
        f.Host.Engine.Frame(0.1f);
        Assert.Equal(1, clicks);
        Assert.Equal(0, f.Host.Engine.Input.QueuedCount);

        var counter = new SceneObject("back").AddComponent<BackCounter>();
        f.Host.Step();
        f.Host.QueueKeyTap(KeyCode.Escape);
        // Down in the first step, up in the second, one idle. Backs stays at 1, so BackPressed
        // holds for one frame of the tap only.
        f.Host.Step(3);
        Assert.Equal(1, counter.Backs);
        Assert.False(f.Host.Engine.Input.GetKey(KeyCode.Escape));
    }

    private sealed class BackCounter : Component
    {
        public int Backs;
        public override void Update() { if (InputFacade.BackPressed) Backs++; }
    }

    [Fact]
    public void Everything_queued_in_one_frame_comes_out_in_order_one_change_of_each_button_per_frame()
    {
        var (host, rec) = Recording();
        Vector2 a = new(10, 20), b = new(30, 40), c = new(50, 60);
        host.Queue(InputEventKind.KeyDown, key: KeyCode.A);
        host.Queue(InputEventKind.PointerMove, a);
        host.Queue(InputEventKind.PointerDown, a);
        host.Queue(InputEventKind.PointerUp, a);
        host.Queue(InputEventKind.KeyUp, key: KeyCode.A);
        host.Queue(InputEventKind.SecondaryDown);
        // A second change of the same button ends a frame's share. Frame 1 stops before the
        // release at a, frame 2 takes that release, A up and the right press, then stops here,
        // since the pointer button has already changed.
        host.Queue(InputEventKind.PointerDown, b);
        host.Queue(InputEventKind.PointerMove, new Vector2(40, 50));
        host.Queue(InputEventKind.PointerMove, c);
        host.Queue(InputEventKind.PointerUp, c);
        host.QueueKeyTap(KeyCode.Escape);
        host.Step(6);

        // Within a frame the order is the Recorder's, not the queue's: it checks mouse buttons
        // before keys, so "1 down" precedes "1 A down" although A was queued first.
        Assert.Equal(new[]
        {
            "1 down 10,20", "1 A down",
            "2 up 10,20", "2 right", "2 A up",
            "3 down 30,40",
            // the moves after a press wait for the next frame, so the release is seen where it let go
            "4 up 50,60", "4 Escape down",
            "5 Escape up",
        }, rec.Seen);
        Assert.False(host.Engine.Input.PointerHeld);
        Assert.Equal(0, host.Engine.Input.QueuedCount);
    }

    [Fact]
    public void A_press_while_held_and_a_release_while_free_only_move_the_pointer()
    {
        var (host, rec) = Recording();
        // The pointer is free here, so this release leaves no line; likewise the second press at
        // 7,7 finds it held and leaves none.
        host.Queue(InputEventKind.PointerUp, new Vector2(5, 5));
        host.Queue(InputEventKind.PointerDown, new Vector2(6, 6));
        host.Queue(InputEventKind.PointerDown, new Vector2(7, 7));
        host.Queue(InputEventKind.PointerUp, new Vector2(8, 8));
        host.Step(3);
        Assert.Equal(new[] { "1 down 6,6", "2 up 8,8" }, rec.Seen);
    }

    [Fact]
    public void A_held_pointer_that_reports_nothing_stands_still_in_the_next_frame()
    {
        var (host, _) = Recording();
        var input = host.Engine.Input;
        host.Queue(InputEventKind.PointerDown, new Vector2(10, 10));
        host.Step();
        host.Queue(InputEventKind.PointerMove, new Vector2(40, 10));
        // Applied by hand, without a frame, so the touch can be read straight away: 40 - 10 gives
        // a delta of 30.
        input.ApplyQueued();
        Assert.Equal((TouchPhase.Moved, new Vector2(30, 0)), (input.GetTouch(0).phase, input.GetTouch(0).deltaPosition));
        host.Step(2);
        input.ApplyQueued();
        Assert.Equal((TouchPhase.Stationary, Vector2.Zero), (input.GetTouch(0).phase, input.GetTouch(0).deltaPosition));
        Assert.True(input.PointerHeld);
    }
}
