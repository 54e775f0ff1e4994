using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Host;

namespace Merrowby.Metagame;

/// <summary>
/// How the task flow waits: each offer and execution waits for its own animation run and its own dialog run,
/// never for a shared flag, so another animation or dialog ending meanwhile changes nothing. Every wait on
/// machinery is bounded; a stopped run counts as ended.
/// </summary>
public partial class TasksManager
{
    /// <summary>Runs one scene animation of a task and waits for that run's end.</summary>
    public IEnumerator RunAnimation(AnimationData? data, TaskID? id)
    {
        var director = metagameAnimationManager;
        if (data == null || director == null || !director.IsAlive) yield break;
        var run = director.StartRoutine(director.ProcessAnimation(data, id));
        yield return Bounded(run, AnimationWaitLimit, $"the animation of task {id}");
    }

    /// <summary>True when the task has a sentence or a dialog to play before (or after) it.</summary>
    public static bool HasDialog(Task t, bool post) =>
        post ? t.postText.Length > 0 || t.postDialog != null : t.preText.Length > 0 || t.preDialog != null;

    /// <summary>
    /// Plays the task's pre (or post) sentence or dialog in the presenter and waits for that run; when given,
    /// <paramref name="announce"/> is announced to the task list by the presenter during the dialog.
    /// Nothing when the task has none or there is no presenter.
    /// </summary>
    public IEnumerator PlayDialog(Task t, bool post, bool hideDialog, Task? announce)
    {
        var presenter = dialogManager;
        if (!HasDialog(t, post) || presenter == null || !presenter.IsAlive) yield break;
        var body = post
            ? presenter.MakeDialog(t.characterTalking, t.postText, t.postEmotion, t.postDialog, hideDialog, announce)
            : presenter.MakeDialog(t.characterTalking, t.preText, t.preEmotion, t.preDialog, hideDialog, announce);
        // It waits on the player: stopped early, its bubble would stay with nothing to close it.
        var run = presenter.StartRoutine(body);
        while (run != null && run.IsRunning) yield return null;
    }

    /// <summary>Waits for a run; past the limit it is stopped with a log and the flow goes on.</summary>
    public static IEnumerator Bounded(Routine? run, float limit, string what)
    {
        if (run == null) yield break;
        float start = Time.time;
        while (run.IsRunning)
        {
            if (Time.time - start > limit)
            {
                Log.Error($"Cafe: {what} did not end within {limit} s; the flow goes on.");
                run.Stop();
                yield break;
            }
            yield return null;
        }
    }
}
