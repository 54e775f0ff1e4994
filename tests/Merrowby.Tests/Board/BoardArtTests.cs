/*
 * Checks that the sprite names used by the board can be found in the art catalogue. One test walks
 * the full name list; the other builds each starter level at several difficulties and looks up
 * what its goals, cells, pieces and covers show. Both register the board art before any lookup.
 */
using Merrowby.Level;
using Merrowby.Platform.Drawing;
using Merrowby.Tests.Level;

namespace Merrowby.Tests.Board;

public class BoardArtTests
{
    /// <summary>
    /// A null name means nothing is shown and passes. The name is compared too, so a lookup
    /// answering with a different sprite fails.
    /// </summary>
    private static void Resolves(string? name, string where)
    {
        if (name == null) return;
        var s = ArtCatalogue.Get(name);
        Assert.True(s != null && s.name == name, $"{where}: sprite '{name}' does not draw");
    }

    [Fact]
    public void Every_board_sprite_draws()
    {
        BoardArt.RegisterAll();
        foreach (var name in BoardSprites.All()) Resolves(name, "board");
    }

    [Theory]
    [MemberData(nameof(LevelContent.Levels), MemberType = typeof(LevelContent))]
    public void Every_sprite_a_starter_level_shows_draws(int level)
    {
        BoardArt.RegisterAll();
        var li = LevelContent.Starter(level);
        // Stepping with ++ visits the values from NORMAL to SUPER_EASY in numeric order, so the
        // range depends on how the enum is numbered.
        for (var v = DifficultyLevel.NORMAL; v <= DifficultyLevel.SUPER_EASY; v++)
        {
            Assert.True(BoardBuild.BuildDetached(li, v, 5, out var lm));
            foreach (var wc in lm.winningConditions) Resolves(lm.coreInfo.GetSpriteFromWC(new WinningCondition(wc), lm.gameBoard), $"goal of level {level}");
            foreach (var o in lm.coveredObjects) Resolves(o.sprRenderer.sprite, $"covered object of level {level}");
            foreach (var s in lm.squaresArray)
            {
                Resolves(s.cellRenderer.sprite, $"cell {s}");
                if (s.boardPiece != null) foreach (var l in s.boardPiece.layersSprite) Resolves(l, $"board piece at {s}");
                if (s.tile is not { } t) continue;
                Resolves(t.sprRenderer.sprite, $"piece at {s}");
                Resolves(t.shadowRenderer.sprite, $"shadow at {s}");
                foreach (var l in t.layersInfo) { Resolves(l.sprite, $"layer at {s}"); Resolves(l.shadowSprite, $"layer shadow at {s}"); }
                foreach (var b in t.blockers) foreach (var l in b.layersInfo) Resolves(l.sprite, $"cover at {s}");
            }
        }
    }
}
