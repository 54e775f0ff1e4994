namespace Merrowby.Tests.Cafe;

public class ZoneRecordTests
{
    [Theory]
    // level, day, needs the task, task executed, met
    [InlineData(8, 3, true, true, true)]     // exactly the level and the day
    [InlineData(12, 5, true, true, true)]
    [InlineData(7, 3, true, true, false)]    // a level short
    [InlineData(8, 2, true, true, false)]    // a day short
    [InlineData(8, 3, true, false, false)]   // the needed task not done
    [InlineData(8, 3, false, false, true)]   // no task needed: the unexecuted task does not matter
    [InlineData(7, 3, false, true, false)]
    public void A_zone_opens_once_level_day_and_the_needed_task_are_reached(int level, int day, bool needsTask, bool executed, bool met)
    {
        using var w = new CafeTestWorld(0, 1);
        var pm = w.Progress;
        var zone = new Zone { id = 2, neededLevel = 8, day = 3, needsTask = needsTask, neededTaskID = new TaskID(1, 2) };
        pm.nextZone = zone;
        pm.currentLevel = level;
        pm.currentDayID = day;
        pm.tasksExecuted = executed ? new List<TaskID> { new(0, 0), new(1, 2) } : new List<TaskID> { new(0, 0), new(1, 1) };
        Assert.Equal(met, zone.RequisitesMet());
    }

    [Fact]
    public void Without_a_progress_model_no_zone_is_ready()
    {
        ProgressManager.manager = null;
        Assert.False(new Zone { needsTask = false }.RequisitesMet());
    }
}
