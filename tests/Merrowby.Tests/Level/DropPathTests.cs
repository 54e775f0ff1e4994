using Merrowby.Level;

namespace Merrowby.Tests.Level;

public class DropPathTests
{
    private static string Json(string file) => File.ReadAllText(Path.Combine(LevelContent.FixtureFolder, "invalid", file));

    private static List<string> DropErrors(string json) =>
        LevelValidator.Validate(Merrowby.Platform.Content.JsonRecords.FromJson<LevelInfo>(json)!, checkBuild: false)
            .Where(e => e.StartsWith("drop:", StringComparison.Ordinal)).ToList();

    // Each fixture is refused for its drop alone: the same board with that one fault mended has no drop error.
    [Theory]
    [InlineData("drop.on-generator.json", "on a generator", "\"isGenerator\": true", "\"isGenerator\": false")]
    [InlineData("drop.no-way-to-an-exit.json", "no way down to an exit", "\"exists\": false", "\"exists\": true")]
    public void A_drop_that_can_never_leave_is_refused(string file, string why, string fault, string mended)
    {
        var json = Json(file);
        var errors = DropErrors(json);
        Assert.Equal(4, errors.Count); // once per variant
        Assert.All(errors, e => Assert.Contains(why, e));
        Assert.Empty(DropErrors(json.Replace(fault, mended)));
    }

    [Fact]
    public void A_drop_may_slide_around_a_hole_to_reach_its_exit()
    {
        // The hole under the drop's column: it leaves by sliding down to the exit column beside it.
        var json = Json("drop.no-way-to-an-exit.json").Replace("\"colHasExit\": [\n  false,\n  false,\n  false,\n  false,\n  true", "\"colHasExit\": [\n  false,\n  true,\n  false,\n  false,\n  true");
        Assert.Empty(DropErrors(json));
    }
}
