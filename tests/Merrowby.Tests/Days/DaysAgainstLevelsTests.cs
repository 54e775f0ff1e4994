using Merrowby.Platform.Content;
using Merrowby.Tests.Level;

namespace Merrowby.Tests.Days;

/// <summary>The first week's days read against the shipped levels: no level falls between two days or into two.</summary>
public class DaysAgainstLevelsTests
{
    const int FirstWeekDays = 7;

    static string Hollowmere => Path.Combine(LevelContent.RepoRoot, "content", "Assets", "Hollowmere");

    static Day ReadDay(int id)
    {
        var file = Path.Combine(Hollowmere, "Days", $"day{id}.asset");
        Assert.True(File.Exists(file), $"day {id} is not shipped");
        return JsonRecords.FromJson<Day>(File.ReadAllText(file))!;
    }

    [Fact]
    public void The_first_week_covers_its_levels_one_after_another_and_each_day_has_its_reward()
    {
        int next = 1;
        for (int id = 0; id < FirstWeekDays; id++)
        {
            var day = ReadDay(id);
            Assert.Equal(id, day.id);
            Assert.True(day.firstLevel == next, $"day {id} starts at level {day.firstLevel}, not {next}");
            Assert.True(day.lastLevel >= day.firstLevel, $"day {id} ends at {day.lastLevel} before it starts");
            next = day.lastLevel + 1;

            var r = day.reward;
            Assert.True(r != null, $"day {id} has no reward");
            // Three tiers in each category, rising, and a gift for every management tier the day can reach.
            foreach (var (name, tiers) in new[] { ("product", r!.productTasksTiers), ("furniture", r.furnitureTasksTiers), ("management", r.managementTasksTiers) })
            {
                Assert.True(tiers.Count == 3, $"day {id}: {tiers.Count} {name} tiers");
                Assert.True(tiers[0] <= tiers[1] && tiers[1] <= tiers[2], $"day {id}: {name} tiers {string.Join(",", tiers)} do not rise");
            }
            Assert.True(r.giftPerTier.Count == 3, $"day {id}: {r.giftPerTier.Count} gifts for three tiers");
            Assert.True(r.minimumCoins > 0, $"day {id} rewards no coins");
        }
        Assert.True(next - 1 == 60, $"the first week ends at level {next - 1}, not 60");
    }

    [Fact]
    public void General_tasks_are_looked_for_from_the_day_the_first_one_is_offered()
    {
        var general = JsonRecords.FromJson<GeneralTaskList>(File.ReadAllText(Path.Combine(Hollowmere, "Tasks", "generalTasks.asset")))!.tasks;
        Assert.NotEmpty(general);
        int first = general.Min(t => t.neededDayID);
        Assert.Equal(6, first);
        for (int id = 0; id < FirstWeekDays; id++)
            Assert.True(ReadDay(id).checkNextGeneralTask == id >= first, $"day {id}: checkNextGeneralTask is {ReadDay(id).checkNextGeneralTask}");
    }

    /// <summary>The shipped levels start at 1 and run without a gap, each with its baked form.
    /// While the later levels are still being authored the run may stop short of the week's last level.</summary>
    [Fact]
    public void Every_level_of_the_week_is_shipped()
    {
        int last = ReadDay(FirstWeekDays - 1).lastLevel;
        var shipped = LevelContent.StarterLevels().Where(n => n <= last).ToList();
        Assert.Equal(Enumerable.Range(1, last), shipped);
        foreach (int n in shipped)
            Assert.True(File.Exists(Path.Combine(LevelContent.SourceFolder, n + ".bytes")), $"level {n} has no baked form");
    }
}
