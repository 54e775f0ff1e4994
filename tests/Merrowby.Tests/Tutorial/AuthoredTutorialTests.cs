/*
 * Checks the shipped tutorial scripts in two ways. One test reads every script file from the
 * content folder and compares it with the levels that name it and with the English and Spanish
 * dialog texts. The other starts a level with its script running and plays it through the pointer:
 * it lets the board settle, reads the next action the runner waits for, raises that event as a
 * player would, and repeats until the level drops its runner. The level list feeding that theory
 * also feeds the theories in LessonTrapTests.
 */
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Content;
using Merrowby.Platform.Storage;
using Merrowby.Tests.Level;
using Merrowby.Tests.Play;

namespace Merrowby.Tests.Tutorial;

/// <summary>Every authored script against its level: it passes the checks, its dialogs have texts in every
/// language, and a player doing exactly what it shows, through the pointer, reaches its end.</summary>
public class AuthoredTutorialTests
{
    /// <summary>
    /// The folder is listed straight from the repository, so a script that no level names is still
    /// found.
    /// </summary>
    private static string ScriptFolder => Path.Combine(LevelContent.RepoRoot, "content", "Resources", "CoreTutorials");

    /// <summary>
    /// Levels that name no script are left out, since the tests fed by this list need a running
    /// tutorial. It has to stay public and static for MemberData to reach it from here and from
    /// LessonTrapTests.
    /// </summary>
    public static TheoryData<int> TutorialLevels()
    {
        var data = new TheoryData<int>();
        foreach (var n in LevelContent.StarterLevels())
            if (!string.IsNullOrEmpty(LevelContent.Starter(n).tutorialAssetName)) data.Add(n);
        return data;
    }

    [Fact]
    public void Every_script_passes_the_checks_and_is_used_by_a_level_with_texts_for_its_dialogs()
    {
        // Levels may share a script, so the names go into a set. It is used both ways: each file
        // must be in it, and each name in it must have a file.
        var used = LevelContent.StarterLevels().Select(n => LevelContent.Starter(n).tutorialAssetName).Where(s => !string.IsNullOrEmpty(s)).ToHashSet();
        var problems = new List<string>();
        // Only the text lookup depends on the language, so a problem in the script itself is
        // listed once for each.
        foreach (var lang in new[] { "en", "es" })
        {
            var texts = JsonRecords.FromJson<Dictionary<string, string>>(File.ReadAllText(Path.Combine(LevelContent.RepoRoot, "content", "texts", lang + ".json")))!;
            foreach (var path in Directory.GetFiles(ScriptFolder, "*.json"))
            {
                string name = Path.GetFileNameWithoutExtension(path);
                var script = JsonRecords.FromJson<TutorialSO>(File.ReadAllText(path));
                // The checks below read the script's actions, so an unreadable one is noted and
                // passed over, and the remaining files are still checked.
                if (script == null) { problems.Add($"{name}: unreadable"); continue; }
                problems.AddRange(TutorialSO.Validate(script).Select(p => $"{name}: {p}"));
                if (!used.Contains(name)) problems.Add($"{name}: no level uses it");
                // Dialog texts are numbered by position, not named in the script. The combined
                // kinds, such as Block_Darken_Dialog_Lighten, show a dialog too, hence the match
                // on the name. A script Foo with two such actions needs the keys
                // Core/Tutorials/Foo1 and Core/Tutorials/Foo2.
                int dialogs = script.actionsInfo.Count(a => a.dialogData != null && (a.what == ActionType.ShowDialog || a.what.ToString().Contains("Dialog")));
                for (int i = 1; i <= dialogs; i++)
                    if (!texts.ContainsKey($"Core/Tutorials/{name}{i}")) problems.Add($"{name}: no {lang} text for dialog {i}");
            }
        }
        foreach (var name in used)
            if (!File.Exists(Path.Combine(ScriptFolder, name + ".json"))) problems.Add($"{name}: named by a level, not authored");
        // Problems are collected rather than asserted one by one, so a single run names them all.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(TutorialLevels))]
    public void A_player_doing_what_the_script_shows_reaches_its_end(int level)
    {
        using var h = new PlayHarness(level, tutorial: true);
        var lm = h.lm;
        // The power-up buttons read their records from the bank, as in the game.
        if (BankManager.manager == null) new Merrowby.Platform.Host.SceneObject("Bank").AddComponent<BankManager>();
        // Kept in a local because the level's own reference becomes null at the end, while the
        // closing message still reads the runner.
        var core = lm.tutorialCore;
        Assert.NotNull(core);
        Assert.True(lm.inTutorial);
        var done = new List<string>();
        // The cap of 40 makes a script that never finishes fail at the assertion after the loop
        // instead of hanging the run.
        for (int step = 0; step < 40 && lm.tutorialCore != null; step++)
        {
            // The player waits until the board and the script have settled.
            h.host.StepUntil(() => lm.tutorialCore == null || h.Calm() && core!.actionsPendingToProcess.Count == 0 && lm.timeWithoutInteraction >= 0.7f, 60 * 10);
            // The script can end during the wait, and then there is no action left to answer. The
            // 0.7 s of stillness asked for above outlasts the 0.5 s a pending run waits.
            if (lm.tutorialCore == null) break;
            // Every action taken: the end comes with the next event, here the mask having lifted.
            if (core!.nextActionIndex >= core.actionsInfo.Count) { h.host.Step(30); continue; }
            var next = core!.actionsInfo[core.nextActionIndex];
            // With nothing pending, only an event can move the script on, so any other timing here
            // would leave the player stuck.
            Assert.True(next.when == ActionTime.Event, $"level {level}: action {core.nextActionIndex} ({next.when} {next.what}) waits on nothing after {string.Join(", ", done)}");
            switch (next.eventType)
            {
                case TutorialEventType.MatchHappened or TutorialEventType.TriggerDragged or TutorialEventType.HandDragged:
                {
                    // The one swap left free, in its shown direction.
                    var from = lm.squaresArray.Single(s => !s.dragBlocked && s.directionAllowed != MatchDirectionAllowed.All && s == lm.tipTile?.pieceInfo.square);
                    // Both cells of the pair are free and point at each other, so the tipTile test
                    // above picks the one to drag from. Rows count downwards, which makes Up row -
                    // 1.
                    var (dc, dr) = from.directionAllowed switch
                    {
                        MatchDirectionAllowed.Left => (-1, 0), MatchDirectionAllowed.Right => (1, 0),
                        MatchDirectionAllowed.Up => (0, -1), _ => (0, 1),
                    };
                    h.Drag(from.col, from.row, dc, dr);
                    done.Add($"{next.eventType} swap {from.col},{from.row}");
                    break;
                }
                case TutorialEventType.StrawTap or TutorialEventType.HandTap or TutorialEventType.HammerTap:
                {
                    var type = next.eventType switch
                    {
                        TutorialEventType.StrawTap => PowerUpType.STRAW, TutorialEventType.HandTap => PowerUpType.HAND, _ => PowerUpType.HAMMER,
                    };
                    // The lesson leaves only this button in the light, and gives one when the player holds none.
                    Assert.Equal(type, lm.powerUpMaskObject);
                    Assert.True(PowerUpsManager.Stock(type) > 0, $"level {level}: no {type} to use in its lesson");
                    // The button is found by the enum's number, and its world position is turned
                    // into screen coordinates because the pointer works in those.
                    var w = LevelView.Current().PowerUpCentre((int)type);
                    var sp = Camera.main!.WorldToScreenPoint(new System.Numerics.Vector3(w.X, w.Y, 0));
                    var at = new System.Numerics.Vector2(sp.X, sp.Y);
                    // Each pointer change gets its own frame, so the level meets move, press and
                    // release one after another.
                    h.host.PointerMove(at); h.host.Step();
                    h.host.PointerPress(at); h.host.Step();
                    h.host.PointerRelease(at); h.host.Step();
                    done.Add($"tap {type}");
                    break;
                }
                case TutorialEventType.TileAbsorbed or TutorialEventType.HammerPunched:
                {
                    // Single makes the test fail unless exactly one existing cell is left free to
                    // aim at.
                    var cell = lm.squaresArray.Single(s => s != null && s.exists && !s.dragBlocked);
                    var at = h.Screen(cell.col, cell.row);
                    h.host.PointerPress(at); h.host.Step();
                    h.host.PointerRelease(at); h.host.Step();
                    done.Add($"{next.eventType} on {cell.col},{cell.row}");
                    break;
                }
                case TutorialEventType.TriggerTap:
                {
                    var cell = lm.squaresArray.Single(s => !s.dragBlocked);
                    Assert.True(cell.tile is { tileType: TileType.TRIGGER }, $"level {level}: no special to tap at {cell.col},{cell.row} after {string.Join(", ", done)}");
                    var at = h.Screen(cell.col, cell.row);
                    h.host.PointerPress(at); h.host.Step();
                    h.host.PointerRelease(at); h.host.Step();
                    done.Add($"tap special {cell.col},{cell.row}");
                    break;
                }
                case TutorialEventType.ScreenTap:
                {
                    // The event asks for a tap but names no cell, so the corner cell serves as
                    // well as another.
                    var at = h.Screen(0, 0);
                    h.host.PointerPress(at); h.host.Step();
                    h.host.PointerRelease(at); h.host.Step();
                    done.Add("tap");
                    break;
                }
                // The player has nothing to do for this one; time passes until the level reports
                // that the mask has lifted.
                case TutorialEventType.LightenFinished:
                    h.host.Step(30);
                    break;
                default:
                    // A newly added event type lands here until the player is taught an answer to
                    // it.
                    Assert.Fail($"level {level}: the player does not know how to answer {next.eventType}");
                    break;
            }
        }
        Assert.True(lm.tutorialCore == null, $"level {level}: the script did not end after {string.Join(", ", done)} (mask {lm.maskShown} {lm.maskAlpha}, action {core!.nextActionIndex}/{core.actionsInfo.Count}, ended {core.Ended}, state {lm.gameState})");
        Assert.False(lm.inTutorial);
        // The end must also be stored under this level's key; the default 0 makes a missing entry
        // fail.
        Assert.Equal(1, Prefs.Store.GetInt(ConstantStrings.PlayerPrefs_tutorialEndedInLevel + level, 0));
        Assert.All(lm.squaresArray, s => Assert.False(s.dragBlocked));
    }
}
