/*
 * Runs the level scene inside a headless host and checks the board, its drawn tiles and the intro
 * card through LevelManager.Instance. TestLevel sets the preferences, registers the real scene as
 * 2 and an empty one as 1, then steps the host until the board has squares. Each test ends by
 * loading the empty scene and waiting for the instance to become null. The content root is a
 * global path, so the constructor points it at the repository's content and Dispose puts the
 * earlier value back.
 */
using Merrowby.Level;
using Merrowby.Platform.Content;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Tests.Level;

public class LevelSceneTests : IDisposable
{
    private readonly string previousRoot = ContentRoot.Path;

    public LevelSceneTests() { ContentRoot.Path = Path.Combine(LevelContent.RepoRoot, "content"); }
    public void Dispose() { ContentRoot.Path = previousRoot; }

    // The level scene alone, starting level N as the developer test level (its lesson already seen when asked).
    private static HeadlessHost TestLevel(int level, bool lessonSeen = false)
    {
        // The statics and preferences have to be in place before LoadScene, because the level
        // controller reads the shared preferences when it starts.
        GameStatics.Own();
        var prefs = new PreferenceStore();
        prefs.SetInt(ConstantStrings.PlayerPrefs_TestLevel, 1);
        prefs.SetInt(ConstantStrings.PlayerPrefs_TestLevelNumber, level);
        // The level number is appended to the key, so the lesson counts as seen for this one level
        // only.
        if (lessonSeen) prefs.SetInt(ConstantStrings.PlayerPrefs_tutorialEndedInLevel + level, 1);
        Prefs.Use(prefs);
        var host = HeadlessHost.Create();
        host.Engine.Scenes.Register(2, "Level", LevelSceneBuilder.Build);
        host.Engine.Scenes.Register(1, "Other", _ => { });
        host.Engine.Scenes.LoadScene(2);
        // While there is no controller the left side is null, and null > 0 is false, so the wait
        // covers both a missing controller and an empty board.
        Assert.True(host.StepUntil(() => LevelManager.Instance?.squaresArray.Length > 0, 30));
        return host;
    }

    [Fact]
    public void The_test_level_builds_its_board_in_the_scene_and_the_controller_goes_with_the_scene()
    {
        var host = TestLevel(12);

        var lm = LevelManager.Instance!;
        Assert.True(lm.isTestLevel);
        Assert.Equal(12 * 9, lm.squaresArray.Length);
        host.Step(2);
        Assert.Empty(lm.GetMatches(FindSeparating.NONE, 3));
        Assert.Empty(lm.CheckTilesInSquares(false));

        foreach (var sq in lm.squaresArray)
        {
            Assert.True(sq.IsAlive);
            if (sq.tile == null) continue;
            var tileObject = sq.tile.gameObject;
            Assert.Equal("Shadow", tileObject.transform.GetChild(0).name);
            var r = tileObject.GetComponent<SpriteRenderer>()!;
            Assert.True(r.enabled);
            // Single throws on zero or two matches, so this also proves that each tile's renderer
            // is entered in lm.drawn exactly once.
            Assert.Equal(sq.tile.sprRenderer.sprite, lm.drawn.Single(d => d.renderer == r).applied);
            Assert.Equal(sq.localPosition, tileObject.transform.localPosition);
        }
        var box = lm.GameField!.gameObject.GetComponentsInChildren<Blocker>().First(b => b.bType == BlockerType.PALE);
        lm.breakWinningConditions.Add(new WinningCondition { goal = GoalType.BREAK, num = 1, pieceType = new TypeInfo { bType = BlockerType.PALE } });
        while (box.layersInfo.Count > 0) box.DestroyLayer(true);
        // gone for the board, but its object lives to the end of the frame so its break animation can still be asked for
        Assert.True(box.removed);
        Assert.True(box.IsAlive);
        host.Step();
        Assert.False(box.IsAlive);

        host.Engine.Scenes.LoadScene(1);
        Assert.True(host.StepUntil(() => LevelManager.Instance == null, 30));
    }

    [Fact]
    public void While_the_intro_card_shows_the_column_names_what_it_counts()
    {
        var host = TestLevel(1, lessonSeen: true);
        var lm = LevelManager.Instance!;
        // A real level shows its intro before its board is bound to the column: a fresh view stands for that.
        var view = new SceneObject("IntroView").AddComponent<LevelView>();
        view.ShowIntro(lm);
        host.Step(2);
        Assert.True(view.transform.Find("Card")!.gameObject.activeInHierarchy);
        // Disabled and empty renderers are dropped, so a label passes only if its renderer is
        // enabled and holds text.
        var texts = view.transform.Find("SidePanel")!.gameObject.GetComponentsInChildren<TextRenderer>()
            .Where(t => t.enabled && t.text.Length > 0).Select(t => t.text).ToList();
        Assert.Contains(lm.remainingMovs.ToString(), texts);
        Assert.Contains("Moves", texts);
        Assert.Contains("Level 1", texts);
        host.Engine.Scenes.LoadScene(1);
        Assert.True(host.StepUntil(() => LevelManager.Instance == null, 30));
    }
}
