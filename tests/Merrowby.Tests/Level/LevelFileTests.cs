/*
 * Guards the way from authored level JSON through the committed binary to a loaded level. Starter
 * levels are compared with their binaries and their eased variants with one another, while fixture
 * files check the validator rule by rule. Short inline JSON strings pin down which keys are read
 * and what an absent key becomes. The last class loads through ContentRoot, a shared static path
 * that it puts back afterwards.
 */
using Merrowby.Level;
using Merrowby.Platform.Content;

namespace Merrowby.Tests.Level;

public class LevelFileTests
{
    [Fact]
    public void Every_committed_level_binary_is_the_conversion_of_its_json_and_validates()
    {
        // Without this check a wrong or empty folder would pass, since baking nothing reports
        // nothing.
        Assert.NotEmpty(LevelContent.StarterLevels());
        // With write off, the baker only compares and returns the differences, so the test leaves
        // the committed files alone.
        Assert.Empty(LevelBaker.BakeFolder(LevelContent.SourceFolder, write: false));
    }

    [Theory]
    [MemberData(nameof(LevelContent.Levels), MemberType = typeof(LevelContent))]
    public void A_level_binary_reads_back_as_its_authored_document(int n)
    {
        var authored = LevelContent.Starter(n);
        var read = LevelFile.Parse(File.ReadAllBytes(Path.Combine(LevelContent.SourceFolder, n + ".bytes")));
        Assert.NotNull(read);
        // Both sides are compared as JSON text, which covers nested boards, goals and walls
        // without needing an equality on LevelInfo.
        Assert.Equal(JsonRecords.ToJson(authored), JsonRecords.ToJson(read));
        Assert.Empty(LevelValidator.Validate(read!));
    }

    [Theory]
    [MemberData(nameof(LevelContent.Levels), MemberType = typeof(LevelContent))]
    public void Each_eased_variant_holds_no_more_in_the_way_than_the_one_before(int n)
    {
        // A player who keeps failing is given variants 1, 2 and 3 in turn; none may bring back what an easier one took away.
        var li = LevelContent.Starter(n);
        // Adds up, over the cells that exist, one per blocker, one for an obstacle, and 2 less the
        // layer for a destructible piece. Two blockers, an obstacle and a destructible piece at
        // layer 0 make 2 + 1 + 2 = 5; at layer 1 the cell would count 4.
        static int InTheWay(SquareBlocks[] board) => board.Where(c => c.exists).Sum(c =>
            c.blockersIds.Count + (c.obstacleId >= 0 ? 1 : 0) + (c.boardPieceId == (int)BoardPieceType.DESTRUCTIBLE ? 2 - c.boardPieceLayer : 0));
        var counts = li.gameBoard!.Select(InTheWay).ToArray();
        // Starts at 1 because each variant is held against the one before it. Equal counts pass;
        // only a rise fails.
        for (int v = 1; v < counts.Length; v++)
            Assert.True(counts[v] <= counts[v - 1], $"level {n}: variant {v} holds {counts[v]} pieces in the way, variant {v - 1} only {counts[v - 1]}");
    }

    [Fact]
    public void Authored_json_must_state_every_key_and_no_unknown_one()
    {
        string json = File.ReadAllText(Path.Combine(LevelContent.SourceFolder, "1.json"));
        // Relies on the exact text in level 1. If that text changes, nothing is removed, no
        // exception comes and the test fails, so the two must be kept in step.
        var missing = json.Replace("\"retriesBeforeEasyDiff\": 1,", "");
        var ex = Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => LevelBaker.ReadAuthored(missing));
        Assert.Contains("retriesBeforeEasyDiff", ex.Message);
        // Takes the key out of a single cell, which shows that the rule reaches nested records and
        // not just the top of the document.
        var missingInCell = ReplaceFirst(json, "\"triggerId\": -1, ", "");
        Assert.Contains("triggerId", Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => LevelBaker.ReadAuthored(missingInCell)).Message);
        // The real limit stays in place, so the refusal can only come from the extra key.
        var unknown = json.Replace("\"limit\": 25,", "\"limit\": 25, \"limits\": 3,");
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => LevelBaker.ReadAuthored(unknown));
    }

    private static string ReplaceFirst(string s, string what, string with)
    {
        // IndexOf gives -1 when the text is absent, and the slice below then throws, so a changed
        // level file stops the test here instead of passing unaltered.
        int i = s.IndexOf(what, StringComparison.Ordinal);
        return s[..i] + with + s[(i + what.Length)..];
    }

    [Fact]
    public void A_small_board_that_can_host_a_move_is_valid()
    {
        // The 3x1 minimal board is fine for building, but it can never offer a move (see the no-move fixture).
        Assert.Empty(LevelValidator.Validate(LevelContent.Fixture("small-playable.json")));
    }

    public static TheoryData<string> InvalidFixtures()
    {
        var data = new TheoryData<string>();
        // Reads the folder at discovery, so a new file there becomes a test case by itself. The
        // ordinal sort keeps the order the same under any culture.
        foreach (var f in Directory.GetFiles(Path.Combine(LevelContent.FixtureFolder, "invalid"), "*.json").OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(InvalidFixtures))]
    public void Each_invalid_fixture_is_refused_by_its_rule(string file)
    {
        // "rule.case.json": the rule's name starts the message that must come back.
        string rule = file.Split('.')[0];
        var errors = LevelValidator.Validate(LevelContent.Fixture(Path.Combine("invalid", file)));
        // Other errors may come back as well. The colon keeps a rule's name from matching a longer
        // one that merely starts with it.
        Assert.Contains(errors, e => e.StartsWith(rule + ":", StringComparison.Ordinal));
    }

    [Fact]
    public void Absent_keys_read_as_nothing_rather_than_the_first_member()
    {
        // The nested record is present but holds only an orientation, so its id is checked as
        // well. An id of 0 would stand for a real member, which is why absent ids must read as -1.
        var cell = JsonRecords.FromJson<SquareBlocks>("{\"exists\": true, \"coveredObjectInfo\": {\"orientation\": 90}}")!;
        Assert.Equal(-1, cell.obstacleId);
        Assert.Equal(-1, cell.boardPieceId);
        Assert.Equal(-1, cell.triggerId);
        Assert.Equal(-1, cell.tileId);
        Assert.Equal(TileColor.NONE, cell.tileColor);
        Assert.Equal(-1, cell.coveredObjectInfo.id);
        Assert.Empty(cell.blockersIds);

        // walls are keyed by their stored fields only
        var wall = JsonRecords.FromJson<Barrier>("{\"row1\": 2, \"col1\": 3, \"row2\": 2, \"col2\": 4}")!;
        // The names without an underscore are ignored without an exception, unlike in the authored
        // reader, and the wall keeps its zeros.
        Assert.Equal((0, 0, 0, 0), (wall.row1, wall.row2, wall.col1, wall.col2));
        var wall2 = JsonRecords.FromJson<Barrier>("{\"_row1\": 2, \"_col1\": 3, \"_row2\": 2, \"_col2\": 4}")!;
        Assert.Equal((2, 2, 3, 4), (wall2.row1, wall2.row2, wall2.col1, wall2.col2));

        var goal = JsonRecords.FromJson<WinningCondition>("{\"goal\": 0, \"_num\": 7, \"pending\": 2, \"_numForProgress\": 4}")!;
        // The stored pending of 2 is ignored and the goal starts with its full count of 7
        // outstanding. In the same way the stored progress of 4 reads as 0.
        Assert.Equal(7, goal.pending);
        Assert.Equal(0, goal.numForProgress);
    }
}

public class LevelLoadingTests
{
    [Fact]
    public void Loading_reads_the_binary_through_the_content_address()
    {
        // Kept so that the finally block can restore the static path even when a check fails.
        var previous = ContentRoot.Path;
        try
        {
            ContentRoot.Path = Path.Combine(LevelContent.RepoRoot, "content");
            Assert.NotNull(LevelFile.TryLoad(1, out var none));
            Assert.Empty(none);
            // A level with no file gives null and a message under the "file" rule, not an
            // exception.
            Assert.Null(LevelFile.TryLoad(9999, out var errors));
            Assert.Contains(errors, e => e.StartsWith("file:", StringComparison.Ordinal));
        }
        finally { ContentRoot.Path = previous; }
    }
}
