/*
 * Checks a list of stories and returns its findings as messages; an empty list means none was
 * found. Validate walks the stories once: TriggerKey checks what starts a story and returns a key
 * used to find two stories due at the same moment, and CheckStep checks each step, handing lessons
 * on to CheckLesson. Text terms are gathered along the way and looked up in both languages at the
 * end. The helpers share the problem list and the term list, to which they only add, so one run
 * can report many faults.
 */
namespace Merrowby.Tests.Story;

/// <summary>
/// Refuses stories that would leave a player stuck or show a wrong line. Every message names the story and,
/// where it is about one, the step.
/// </summary>
public static class StoryContentValidator
{
    /// <summary>
    /// Lets a test swap the lookups. The delegates default to AssetLoader, but the texts start
    /// empty, so a caller that leaves them unset gets a missing-text message for each term used.
    /// </summary>
    public sealed class Sources
    {
        public Func<TaskID, Task?> Task = AssetLoader.LoadTask;
        public Func<int, bool> ZoneExists = z => AssetLoader.LoadZone(z) != null;
        public IReadOnlyDictionary<string, string> English = new Dictionary<string, string>();
        public IReadOnlyDictionary<string, string> Spanish = new Dictionary<string, string>();
    }

    public static List<string> Validate(IReadOnlyList<global::Story> stories, bool shipped, Sources src)
    {
        var p = new List<string>();
        var ids = new HashSet<int>();
        // Maps a trigger key to the id of the first story that claimed it.
        var due = new Dictionary<string, int>();
        var terms = new List<(string where, string term)>();
        foreach (var s in stories)
        {
            string at = $"story {s.id}";
            if (!ids.Add(s.id)) p.Add($"{at}: the id is used twice");
            if (s.id == 1 && s.triggerType != StoryTriggerType.FirstTime) p.Add($"{at}: story 1 must be the first-time story, not {s.triggerType}");
            // Null means the trigger was already reported as broken, so it takes no part in the
            // search for clashes.
            string? key = TriggerKey(s, src, p, at);
            if (key != null)
            {
                // The first holder keeps the key, so a third story on the same trigger is also
                // reported against the first, not the second.
                if (due.TryGetValue(key, out int other)) p.Add($"{at}: due on {key} as story {other} is");
                else due[key] = s.id;
            }
            for (int i = 0; i < s.sequence.Count; i++) CheckStep(s, i, shipped, p, terms);
        }
        // Only a shipped set must contain story 1; test-only content may do without it.
        if (shipped && !ids.Contains(1)) p.Add("story 1: the first-time story is missing");
        foreach (var (where, term) in terms)
        {
            // Checked first because a null key would make the dictionary lookup throw, and an
            // empty term needs one message, not one more per language.
            if (string.IsNullOrEmpty(term)) { p.Add($"{where}: the text term is empty"); continue; }
            if (!src.English.TryGetValue(term, out var e) || string.IsNullOrWhiteSpace(e)) p.Add($"{where}: term {term} has no English text");
            if (!src.Spanish.TryGetValue(term, out var es) || string.IsNullOrWhiteSpace(es)) p.Add($"{where}: term {term} has no Spanish text");
        }
        return p;
    }

    /// <summary>
    /// The key joins the trigger type and its value, so "LevelWon 2" and "LevelPanelOpened 2" do
    /// not clash. A broken trigger adds a message to p and returns null.
    /// </summary>
    static string? TriggerKey(global::Story s, Sources src, List<string> p, string at)
    {
        switch (s.triggerType)
        {
            case StoryTriggerType.LevelWon:
            case StoryTriggerType.LevelPanelOpened:
                if (s.nLevel < 1) { p.Add($"{at}: level {s.nLevel} is below 1"); return null; }
                return $"{s.triggerType} {s.nLevel}";
            case StoryTriggerType.TaskExecuted:
            case StoryTriggerType.TaskChecked:
            case StoryTriggerType.ProductTaskInitiated:
                // A story without a taskID counts as having a missing task, and the lookup is not
                // called with null.
                var t = s.taskID == null ? null : src.Task(s.taskID);
                if (t == null) { p.Add($"{at}: task {s.taskID} does not exist"); return null; }
                if (s.triggerType == StoryTriggerType.ProductTaskInitiated && t.taskType != TaskType.Product)
                    { p.Add($"{at}: task {s.taskID} is {t.taskType}, not a product task"); return null; }
                return $"{s.triggerType} {s.taskID}";
            case StoryTriggerType.ZoneOpened:
                if (!src.ZoneExists(s.zoneID)) { p.Add($"{at}: zone {s.zoneID} has no record"); return null; }
                return $"{s.triggerType} {s.zoneID}";
            case StoryTriggerType.DayStarted:
                // Both ends are allowed: day 14 passes, day 15 is refused.
                if (s.dayID < 0 || s.dayID > 14) { p.Add($"{at}: day {s.dayID} is outside 0-14"); return null; }
                return $"{s.triggerType} {s.dayID}";
            default:
                // The remaining triggers carry no checked value, so the name alone is the key and
                // two stories with such a trigger clash.
                if (!Enum.IsDefined(s.triggerType)) { p.Add($"{at}: trigger {(int)s.triggerType} is unknown"); return null; }
                return s.triggerType.ToString();
        }
    }

    static void CheckStep(global::Story s, int i, bool shipped, List<string> p, List<(string, string)> terms)
    {
        var st = s.sequence[i];
        string at = $"story {s.id} step {i}";
        int kind = (int)st.stepType;
        // Returns at once, since the later checks rely on a known kind. The two checks below it
        // only add a message and let the step's own data be examined too.
        if (kind < 0 || kind > 18) { p.Add($"{at}: step kind {kind} is outside 0-18"); return; }
        if (st.stepType == StoryStepType.Level && i != s.sequence.Count - 1) p.Add($"{at}: a Level step must be the story's last");
        if (st.stepType == StoryStepType.OpenChristmasEventPanel && shipped) p.Add($"{at}: kind 17 has no action and may not ship");
        switch (st.stepType)
        {
            case StoryStepType.Animation:
                // The small text is optional: null or empty adds no term, unlike a sentence or a
                // dialog line, where an empty term is refused.
                if (st.animationData == null) p.Add($"{at}: Animation without animationData");
                else if (st.animationData.smallText is { Length: > 0 } small) terms.Add((at, small));
                break;
            case StoryStepType.Dialog:
            case StoryStepType.OpenZoneReminder:
                if (st.dialog == null || st.dialog.dialogLines.Count == 0) p.Add($"{at}: {st.stepType} without a dialog of at least one line");
                else foreach (var l in st.dialog.dialogLines) terms.Add(($"{at} dialog {st.dialog.name}", l.sentence));
                break;
            case StoryStepType.Sentence:
                // Added even when empty, so that Validate's closing loop refuses it.
                terms.Add((at, st.sentence));
                break;
            case StoryStepType.CheckTask:
                if (st.zone < 1) p.Add($"{at}: CheckTask with zone {st.zone} below 1");
                break;
            case StoryStepType.Tutorial:
                if (st.tutorial == null) p.Add($"{at}: Tutorial without a lesson");
                else CheckLesson(st.tutorial, $"{at} lesson {st.tutorial.name}", p, terms);
                break;
        }
    }

    static void CheckLesson(MetagameTutorial t, string at, List<string> p, List<(string, string)> terms)
    {
        // An undefined value ends the checks for this lesson, so neither the rules below nor its
        // text are examined.
        if (!Enum.IsDefined(t.tutorialTarget) || !Enum.IsDefined(t.taskType) || !Enum.IsDefined(t.boxOffset) || !Enum.IsDefined(t.arrowTargetPosition))
        {
            p.Add($"{at}: an enum is out of range");
            return;
        }
        // "is Zone or None" is a single pattern, so the target test before && applies to both
        // types.
        if (t.tutorialTarget == TutorialTarget.PreExecuteTaskButton && t.taskType is TaskType.Zone or TaskType.None)
            p.Add($"{at}: PreExecuteTaskButton of type {t.taskType}");
        if (t.nDay > 3) p.Add($"{at}: nDay {t.nDay} is above 3");
        // An arrow counts as shown only if hasArrow is set and its position is not None; either
        // one switched off passes.
        if (t.tutorialTarget == TutorialTarget.ChangeObject && t.hasArrow && t.arrowTargetPosition != ArrowTargetPosition.None)
            p.Add($"{at}: ChangeObject has no element to point at but shows an arrow");
        if (t.tutorialTarget == TutorialTarget.DayProgressBar && !t.hasOKButton) p.Add($"{at}: DayProgressBar can end only by OK, which it lacks");
        terms.Add((at, t.text));
    }
}
