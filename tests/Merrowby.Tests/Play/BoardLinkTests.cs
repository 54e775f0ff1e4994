using Merrowby.Tests.Board;
using Merrowby.Level;

namespace Merrowby.Tests.Play;

/// <summary>A board beside a running level (a check, a tool, a test in parallel) works on itself alone.</summary>
public class BoardLinkTests
{
    [Fact]
    public void A_model_board_beside_a_running_level_never_reaches_into_it()
    {
        using var scene = new BoardScene(new[] { "RGBY", "GBYR", "BYRG" });
        var running = scene.lm;
        Assert.Same(running, LevelManager.Instance);

        var model = TestBoard.FromRows("ROP", "BGY");
        var cell = model.GetSquare(1, 1)!;
        Assert.Same(model, cell.Level);

        // A piece lifted out of its cell still answers to the board that made it.
        var piece = model.SpawnTile(cell, BoardTemplates.Normal);
        piece.pieceInfo.square = null;
        Assert.Same(model, piece.Level);
        // A piece no board made belongs to none, not to whichever level happens to run.
        Assert.Null(new Tile().Level);

        // The running level's effects are not drawn for the model's cells,
        var fx = EffectsManager.Instance;
        int liveBefore = fx.particlesAlive.Count;
        fx.BombEffect(cell);
        fx.ExplosionEffect(cell);
        fx.VHBombEffect(cell, true);
        Assert.Equal(liveBefore, fx.particlesAlive.Count);
        // while its own cells still get them.
        fx.BombEffect(running.GetSquare(1, 1)!);
        Assert.Equal(liveBefore + 1, fx.particlesAlive.Count);
    }
}
