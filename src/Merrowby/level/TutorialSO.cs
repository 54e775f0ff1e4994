using Merrowby.Platform;
using Merrowby.Platform.Content;

/// <summary>A level's tutorial script: its actions in order. Shared read-only content; the runner works on a copy.</summary>
public class TutorialSO
{
    public string description = "";
    public List<ActionInfo> actionsInfo = new();

    /// <summary>Reads the script "CoreTutorials/<paramref name="name"/>" and checks it; none (logged) when it is
    /// missing, unreadable or refused, so the level plays without it.</summary>
    public static TutorialSO? Load(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(new[] { '/', '\\', '.' }) >= 0)
        {
            Log.Error($"Tutorial: \"{name}\" is not a script name");
            return null;
        }
        TutorialSO? script;
        try { script = Resources.Load<TutorialSO>(ConstantStrings.CoreTutorials + name); }
        catch (Newtonsoft.Json.JsonException e)
        {
            Log.Error($"Tutorial \"{name}\" cannot be read: {e.Message}");
            return null;
        }
        if (script == null) return null;
        var problems = Validate(script);
        if (problems.Count == 0) return script;
        Log.Error($"Tutorial \"{name}\" is refused: " + string.Join("; ", problems));
        return null;
    }

    /// <summary>What keeps a script from playing to its end: an action no step ever starts, a missing list or dialog.</summary>
    public static List<string> Validate(TutorialSO script)
    {
        var problems = new List<string>();
        if (script.actionsInfo == null) { problems.Add("no action list"); return problems; }
        for (int i = 0; i < script.actionsInfo.Count; i++)
        {
            var a = script.actionsInfo[i];
            if (a == null) { problems.Add($"action {i} is empty"); continue; }
            if (!Enum.IsDefined(a.when)) problems.Add($"action {i}: unknown timing {(int)a.when}");
            if (!Enum.IsDefined(a.what)) problems.Add($"action {i}: unknown kind {(int)a.what}");
            if (a.when == ActionTime.Event && !Enum.IsDefined(a.eventType)) problems.Add($"action {i}: unknown event {(int)a.eventType}");
            // Nothing ever starts an action that waits for the one before it: the script would stop there for good.
            if (a.when == ActionTime.AfterPrevious) problems.Add($"action {i}: AfterPrevious is never started");
            if (a.data == null || a.eventData == null) problems.Add($"action {i}: a cell list is missing");
            bool needsDialog = a.what is ActionType.ShowDialog or ActionType.Block_Darken_Dialog or ActionType.Block_Darken_Dialog_Lighten
                or ActionType.Block_Darken_Dialog_Lighten_Unblock or ActionType.Block_Dialog or ActionType.Block_Dialog_Unblock;
            if (needsDialog && a.dialogData == null) problems.Add($"action {i}: {a.what} has no dialog");
            if (ActionInfo.IsBlock(a.what) && (a.data == null || a.data.Count < 2)) problems.Add($"action {i}: {a.what} needs the piece to swap and the match's cells");
            if (a.what == ActionType.ShowTip && (a.data == null || a.data.Count == 0)) problems.Add($"action {i}: ShowTip names no cell");
        }
        return problems;
    }
}
