/*
 * Checks that break animations of popcorn and covers, rope wiggles and falls, and the Ziza figures
 * start, replace each other and end as the board needs. Most tests start an animation through
 * SpineAnimManager or a blocker's DestroyLayer, step the host by a time turned into frames, and
 * then read the flags on the piece that tell whether it is free again. An end that never comes, or
 * an animation that does not exist, must not keep a piece held. The last test checks that idle
 * specials cost no allocation.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Skeletal;
using Merrowby.Tests.Play;

namespace Merrowby.Tests.LevelSupport;

public class SkeletalAnimationTests
{
    /// <summary>
    /// Rounds up, so the steps cover at least the time asked for; several calls in a row may run
    /// slightly over their sum.
    /// </summary>
    private static int Frames(float seconds) => (int)MathF.Ceiling(seconds / HeadlessHost.FrameDelta);

    /// <summary>
    /// Finds the running breaks of one kind by the name of their skeleton data, anywhere under the
    /// game field.
    /// </summary>
    private static SkeletonAnimation[] Breaks(BoardScene b, string data) =>
        b.lm.GameField!.gameObject.GetComponentsInChildren<SkeletonAnimation>().Where(s => s.SkeletonData?.name == data).ToArray();

    [Fact]
    public void A_second_popcorn_hit_leaves_one_skeleton_and_only_its_end_frees_the_piece()
    {
        using var b = new BoardScene(new[] { "nBOY", "BOYP", "BPOY", "OYPO" });
        var spine = SpineAnimManager.Instance;
        var popcorn = b.At(0, 0);

        popcorn.DestroyLayer();
        // Lowered by hand before the animation starts, so that a later true can only come from an
        // animation's end.
        popcorn.popcornAnimationFinished = false;
        spine.PopcornAnimation(popcorn);
        b.host.Step();
        var first = Assert.Single(Breaks(b, TileSkeletons.Popcorn));
        Assert.Equal(SpineAnimManager.popcornFirstSkin, first.Skeleton.skin?.name);
        // The piece's own sprite is hidden while the skeleton plays in its place.
        Assert.False(popcorn.sprRenderer.enabled);

        // Short of the first animation's end, so the second hit has to replace a running one.
        b.host.Step(Frames(0.3f));
        popcorn.DestroyLayer();
        popcorn.popcornAnimationFinished = false;
        spine.PopcornAnimation(popcorn);
        b.host.Step();
        var second = Assert.Single(Breaks(b, TileSkeletons.Popcorn));
        Assert.NotSame(first, second);
        Assert.False(first.IsAlive);
        Assert.Equal(SpineAnimManager.popcornSecondSkin, second.Skeleton.skin?.name);
        // One layer left: placed half a cell down and a twentieth to the right.
        var cell = popcorn.transform.localPosition;
        Assert.Equal(cell.X + 0.05f, second.transform.localPosition.X, 3);
        Assert.Equal(cell.Y - 0.5f, second.transform.localPosition.Y, 3);
        // The replaced animation no longer counts as running.
        Assert.Equal(1, spine.PopcornRunning);

        // Past the first one's end: the cancelled change must not free the piece.
        b.host.Step(Frames(0.4f));
        Assert.False(popcorn.popcornAnimationFinished);
        // About 0.7 s after the second hit its own end frees the piece and brings the sprite back.
        b.host.Step(Frames(0.3f));
        Assert.True(popcorn.popcornAnimationFinished);
        Assert.True(popcorn.sprRenderer.enabled);
        Assert.Empty(Breaks(b, TileSkeletons.Popcorn));
        Assert.Equal(0, spine.PopcornRunning);
    }

    public static TheoryData<BlockerType, int, bool, bool> Covers => new()
    {
        // kind, layers stripped before the hit, gone at once, shown again at the end
        { BlockerType.PALE, 0, false, true },
        { BlockerType.PALE, 2, true, false },
        { BlockerType.ZIP_BAG, 0, false, true },
        { BlockerType.ZIP_BAG, 1, true, false },
        { BlockerType.JAR, 0, false, true },
    };

    /// <summary>
    /// The number of stripped layers decides the outcome: a pale cover with two gone, or a zip bag
    /// with one gone, loses its last layer to this hit and must stay hidden afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(Covers))]
    public void A_cover_break_frees_its_piece_at_its_end_and_shows_the_cover_again_only_with_layers_left(BlockerType kind, int stripped, bool goneAtOnce, bool shownAgain)
    {
        using var b = new BoardScene(new[] { "RBOY", "BOYP", "BPOY", "OYPO" });
        var tile = b.At(0, 0);
        var cover = b.lm.CreateBlocker(tile.pieceInfo.square!, tile, kind, stripped, 10);
        tile.blockers.Add(cover);
        tile.blockerAnimationFinished = false;

        cover.DestroyLayer(true);
        // A last layer marks the cover removed at once, though its break still plays and the piece
        // stays held until that ends.
        Assert.Equal(goneAtOnce, cover.removed);
        Assert.False(cover.sprRenderer.enabled);
        Assert.Equal(1, SpineAnimManager.Instance.BreaksRunning);
        b.host.Step(Frames(0.3f));
        Assert.False(tile.blockerAnimationFinished);

        b.host.Step(Frames(0.4f));
        Assert.True(tile.blockerAnimationFinished);
        Assert.Equal(0, SpineAnimManager.Instance.BreaksRunning);
        // Joins both conditions, because a removed cover must not count as shown whatever its
        // sprite says.
        Assert.Equal(shownAgain, cover.sprRenderer.enabled && !cover.removed);
        foreach (var data in new[] { TileSkeletons.BoxBreak, TileSkeletons.ZipBagBreak, TileSkeletons.JarLid }) Assert.Empty(Breaks(b, data));
    }

    [Fact]
    public void A_break_that_never_reports_its_end_frees_the_piece_a_second_after_its_length()
    {
        using var b = new BoardScene(new[] { "RBOY", "BOYP", "BPOY", "OYPO" });
        var tile = b.At(0, 0);
        var bag = b.lm.CreateBlocker(tile.pieceInfo.square!, tile, BlockerType.ZIP_BAG, 0, 10);
        tile.blockers.Add(bag);
        bag.DestroyLayer(true);
        // A skeleton that stops updating: its completion never comes.
        Assert.Single(Breaks(b, TileSkeletons.ZipBagBreak)).enabled = false;

        // By 1.3 s a normal break would be long over, so a piece still held shows it is waiting
        // for the time limit; that limit falls before about 1.6 s.
        b.host.Step(Frames(1.3f));
        Assert.False(tile.blockerAnimationFinished);
        b.host.Step(Frames(0.3f));
        Assert.True(tile.blockerAnimationFinished);
        // The bag had a layer left, so the forced end must show it again just as a normal end
        // would.
        Assert.True(bag.sprRenderer.enabled);
    }

    [Fact]
    public void A_break_whose_animation_is_missing_frees_the_piece_at_once()
    {
        using var b = new BoardScene(new[] { "RBOY", "BOYP", "BPOY", "OYPO" });
        // The library is shared between tests, so the real jar lid is kept here and registered
        // again in the finally block, even when a check fails.
        var original = SkeletonLibrary.Get(TileSkeletons.JarLid)!;
        try
        {
            // Builds a skeleton under the same name with a bone but no animation, which takes the
            // place of the real one.
            new SkeletonBuilder(TileSkeletons.JarLid).Bone("root").Build();
            var tile = b.At(0, 0);
            var jar = b.lm.CreateBlocker(tile.pieceInfo.square!, tile, BlockerType.JAR, 0, 10);
            tile.blockers.Add(jar);
            jar.DestroyLayer(true);
            // Checked without stepping the host: the piece must be free as soon as the hit
            // returns.
            Assert.True(tile.blockerAnimationFinished);
            Assert.True(jar.sprRenderer.enabled);
            Assert.Equal(0, SpineAnimManager.Instance.BreaksRunning);
        }
        finally { SkeletonLibrary.Register(original); }
    }

    [Fact]
    public void Tapping_a_rope_again_while_it_wiggles_does_not_restart_it()
    {
        using var b = new BoardScene(new[] { "RBOY", "BOYP", "BPOY", "OYPO" });
        var tile = b.At(0, 0);
        var rope = b.lm.CreateBlocker(tile.pieceInfo.square!, tile, BlockerType.ROPE, 0, 10);
        tile.blockers.Add(rope);
        var state = ((SkeletonAnimation)rope.skAnimation!).AnimationState;
        Assert.Equal(SpineAnimManager.ropeIdle, state.GetCurrent(0)!.Animation.name);

        // The wiggle replaces the idle loop on track 0, so its track entry shows whether a later
        // tap started a new one.
        SpineAnimManager.Instance.MoveBlockerForTip(rope);
        var wiggle = state.GetCurrent(0)!;
        Assert.Equal(SpineAnimManager.ropeMatch, wiggle.Animation.name);
        b.host.Step(10);
        SpineAnimManager.Instance.MoveBlockerForTip(rope);
        Assert.Same(wiggle, state.GetCurrent(0));
        // Ten frames have passed, so a time above 0.1 s shows that the second tap did not rewind
        // the wiggle either.
        Assert.True(wiggle.TrackTime > 0.1f);

        b.host.Step(Frames(0.5f));
        // The wiggle is over, the rope idles again and the next tap may start a new one.
        Assert.Null(rope.possibleMatchAnim);
        Assert.Equal(SpineAnimManager.ropeIdle, state.GetCurrent(0)!.Animation.name);
        SpineAnimManager.Instance.MoveBlockerForTip(rope);
        Assert.NotSame(wiggle, state.GetCurrent(0));
    }

    [Fact]
    public void The_top_of_two_ropes_falls_mirrored_and_the_lower_one_shifts_left_and_turns()
    {
        using var b = new BoardScene(new[] { "RBOY", "BOYP", "BPOY", "OYPO" });
        var tile = b.At(0, 0);
        var cell = tile.pieceInfo.square!;
        var top = b.lm.CreateBlocker(cell, tile, BlockerType.ROPE, 0, 10);
        tile.blockers.Add(top);
        var lower = b.lm.CreateBlocker(cell, tile, BlockerType.ROPE, 0, 9);
        tile.blockers.Add(lower);
        // Position and flip are noted before the fall, because the checks below are relative to
        // them.
        float lowerX = lower.transform.localPosition.X;
        bool lowerFlip = lower.sprRenderer.flipX;

        // As the board does when the top rope loses its last layer.
        top.DestroyLayer(true);
        // Called while both ropes are still in the piece's blockers; the top one is taken off the
        // list only afterwards.
        SpineAnimManager.Instance.DestroyBlocker(tile, top, top.skAnimation);
        tile.blockers.Remove(top);

        Assert.True(((SkeletonAnimation)top.skAnimation!).Skeleton.FlipX);
        Assert.Equal(lowerX - 0.12f, lower.transform.localPosition.X, 4);
        Assert.Equal(!lowerFlip, lower.sprRenderer.flipX);
        // The falling rope is marked removed only when its fall has ended, about 0.7 s later.
        Assert.False(top.removed);
        b.host.Step(Frames(0.7f));
        Assert.True(top.removed);
        Assert.False(lower.removed);
    }

    [Fact]
    public void Ziza_figures_show_again_after_each_way_of_hiding_and_her_disappearing_is_bounded()
    {
        using var b = new BoardScene(new[] { "RBOY", "BOYP", "BPOY", "OYPO" });
        var panels = LevelEndPanels.Create(b.lm);
        // The figures stand beside their panels; open both so the figures play.
        panels.noMoreMovesRectTransform.gameObject.SetActive(true);
        panels.MenuComplete.gameObject.SetActive(true);
        var spine = SpineAnimManager.Instance;
        var noMoves = spine.zizaLosingNoMovesPanel!;

        // Hiding a figure that is not shown does nothing.
        spine.DeactivateZizaLosingNoMovesPanel(true);
        Assert.False(noMoves.shown);

        spine.ActivateZizaLosingNoMovesPanel();
        Assert.True(noMoves.shown);
        b.host.Step(Frames(0.9f));
        // The entrance has given way to the idle loop, with the think bubble showing.
        Assert.Equal(ZizaFigures.Idle, noMoves.CurrentAnimation);
        Assert.True(noMoves.thinkBubble!.activeSelf);

        // With true the figure plays its disappearance and is hidden within 0.6 s; with false,
        // further down, it is hidden at once.
        spine.DeactivateZizaLosingNoMovesPanel(true);
        b.host.Step(Frames(0.6f));
        Assert.False(noMoves.shown);
        Assert.False(noMoves.thinkBubble.activeSelf);

        spine.ActivateZizaLosingNoMovesPanel();
        Assert.True(noMoves.shown);
        // Showing the figure again starts from the entrance, not from where it was left.
        Assert.Equal(ZizaFigures.Break, noMoves.CurrentAnimation);
        spine.DeactivateZizaLosingNoMovesPanel(false);
        Assert.False(noMoves.shown);

        // A disappearance whose end never comes still hides the figure.
        spine.ActivateZizaVictory();
        var victory = spine.zizaVictory!;
        spine.DeactivateZizaVictory();
        // A disabled graphic stops the animation from reporting its end, so only a time limit can
        // hide the figure: it is still shown at 0.9 s and gone by about 1.7 s.
        victory.Graphic!.enabled = false;
        b.host.Step(Frames(0.9f));
        Assert.True(victory.shown);
        b.host.Step(Frames(0.8f));
        Assert.False(victory.shown);
        // Enabled again to check that the forced hiding leaves the figure ready for another
        // entrance.
        victory.Graphic.enabled = true;
        spine.ActivateZizaVictory();
        Assert.True(victory.shown);
        Assert.Equal(ZizaFigures.Break, victory.CurrentAnimation);
    }

    [Fact]
    public void Specials_idling_on_the_board_allocate_nothing_per_frame()
    {
        using var b = new BoardScene(new[] { "xhve", "*xhv", "e*xh", "ve*x" });
        var sk = (SkeletonAnimation)b.At(0, 0).skAnimation!;
        Assert.Equal(SpineAnimManager.bombIdle, sk.AnimationState.GetCurrent(0)!.Animation.name);
        // The special is drawn by its skeleton, so its plain sprite must be off.
        Assert.False(b.At(0, 0).GetComponent<Merrowby.Platform.Drawing.SpriteRenderer>()!.enabled);
        // These frames let first-time allocations happen before counting starts, so the next 120
        // measure steady idling alone.
        b.host.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        b.host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
