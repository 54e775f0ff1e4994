/*
 * Runs a timed press as a coroutine. OnPointerPress checks the managers, records where the press
 * began and starts Hold, which counts time, fills the arrows, fetches the task halfway through and
 * calls Complete at the end. OnPointerRelease only clears the holding flag; Hold sees that when it
 * next resumes and ends itself. Decorations skip the task fetch and go through a callback instead.
 * The managers, id and camera must be assigned from outside before a press can do its work.
 */
using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Metagame;

/// <summary>
/// The long press on a placed object: four arrows fill over the hold, and at the end the object's design options
/// open, or a line says it cannot be changed.
/// </summary>
public class OnHoldChangeSprite : Component, IPointerPressHandler, IPointerReleaseHandler
{
    public float timeToChange = 1;
    public bool holding;
    public Vector3 mousePosition;
    /// <summary>
    /// Movement limit in the pointer's screen units, compared per axis: 30 on X alone cancels the
    /// hold, 29 on both axes does not. Z is not compared.
    /// </summary>
    public Vector3 threshold = new(30, 30, 30);
    /// <summary>
    /// Set once this press has fetched its own task; until then tasksManager.taskAtHand may belong
    /// to another object.
    /// </summary>
    public bool taskLoaded;
    public float elapsedTimeHolding;
    public UITasksManager? uiTasksManager { get; set; }
    public TasksManager? tasksManager { get; set; }
    public TaskID? id { get; set; }
    public Camera? myCamera;
    public bool isDecoration;
    public int decoratedObjectType;
    /// <summary>Opens a decoration slot's options; set by the decoration code.</summary>
    public Action<int>? openDecorationOptions;
    Routine? hold;
    /// <summary>
    /// The one id that may still be changed while canChangeTask is false, provided
    /// onlyCounterCanBeChanged is set.
    /// </summary>
    static readonly TaskID counterTask = new(1, 2);

    public void OnPointerPress()
    {
        var ui = UIPanelManager.manager;
        if (ui == null || ui.metagameUIBlocked || tasksManager == null || tasksManager.executingTask) return;
        if (!tasksManager.canChangeTask && !(ui.onlyCounterCanBeChanged && counterTask.Equals(id))) return;
        holding = true;
        var input = Engine.Current!.Input;
        mousePosition = new Vector3(input.PointerPosition, 0);
        taskLoaded = false;
        elapsedTimeHolding = 0;
        var arrow = uiTasksManager?.ChangeOptionArrow();
        if (arrow != null && myCamera != null)
        {
            // Scaling with the camera's size keeps the arrow equally large on screen at any zoom:
            // an orthographic size of 8 gives a scale of 2.
            float s = 0.25f * myCamera.orthographicSize;
            arrow.localScale = new Vector3(s, s, 1);
            var w = myCamera.ScreenToWorldPoint(mousePosition);
            arrow.position = new Vector3(w.X, w.Y + 3, 0);
        }
        // A quick second press can come before the old routine has noticed the release; left
        // running, it would see holding true again and count the time twice.
        hold?.Stop();
        hold = StartRoutine(Hold());
    }

    public void OnPointerRelease()
    {
        holding = false;
        elapsedTimeHolding = 0;
        uiTasksManager?.DisableChangingOptionArrow();
    }

    IEnumerator Hold()
    {
        float T = timeToChange;
        var input = Engine.Current!.Input;
        bool fourth = false;
        // The first pass skips the progress checks, as no time has been counted yet.
        bool first = true;
        while (true)
        {
            if (!first)
            {
                // Whole fifths of the hold, capped at 4: with T = 1, 0.45 s gives 2 and 0.8 s
                // gives 4.
                int portion = elapsedTimeHolding >= 4 * T / 5 ? 4 : elapsedTimeHolding >= 3 * T / 5 ? 3 : elapsedTimeHolding >= 2 * T / 5 ? 2 : elapsedTimeHolding >= T / 5 ? 1 : 0;
                if (portion > 0 && holding) uiTasksManager?.ChangingOptionArrow(portion);
                // From four fifths on, moving the pointer no longer cancels; only a release does.
                if (portion == 4) fourth = true;
                if (holding && !isDecoration && !taskLoaded && elapsedTimeHolding >= T / 2 && elapsedTimeHolding < T) Fetch();
                if (holding && elapsedTimeHolding >= T)
                {
                    // Complete runs while holding is still true; clearing it afterwards makes the
                    // check below end the routine, so one press completes at most once.
                    Complete();
                    holding = false;
                    elapsedTimeHolding = 0;
                }
            }
            first = false;
            if (!holding) yield break;
            if (!fourth)
            {
                var p = input.PointerPosition;
                if (Math.Abs(p.X - mousePosition.X) >= threshold.X || Math.Abs(p.Y - mousePosition.Y) >= threshold.Y)
                {
                    holding = false;
                    elapsedTimeHolding = 0;
                    uiTasksManager?.DisableChangingOptionArrow();
                    yield break;
                }
            }
            // The frame's own time: at slow frames a fixed step per frame would stretch the hold past the press.
            elapsedTimeHolding += Time.deltaTime;
            yield return Yielders.FixedUpdate;
        }
    }

    void Fetch()
    {
        if (tasksManager == null) return;
        tasksManager.taskAtHand = AssetLoader.LoadTask(id);
        taskLoaded = true;
    }

    void Complete()
    {
        if (isDecoration)
        {
            uiTasksManager?.DisableChangingOptionArrow();
            openDecorationOptions?.Invoke(decoratedObjectType);
            return;
        }
        // A hold that never passed the fetch window still acts on its own task.
        if (!taskLoaded) Fetch();
        var task = tasksManager?.taskAtHand;
        uiTasksManager?.DisableChangingOptionArrow();
        // Checked again because a task may have begun executing since the press was accepted.
        if (tasksManager?.executingTask == true) return;
        if (task != null && tasksManager != null && task.isOnTask && task.options && task.optionsSprites.Count > 0)
        {
            // A re-decoration starts from the recorded design, so Accept at once keeps it for free.
            var pm = ProgressManager.manager;
            // With no progress manager or no recorded design the choice is 0. An index outside the
            // sprite list also falls back to 0 below: a recorded 3 with three sprites becomes 0.
            int recorded = pm != null && pm.chosenOptions.TryGetValue(task.id, out int o) ? o : 0;
            tasksManager.optionChosen = false;
            tasksManager.chosenOption = recorded >= 0 && recorded < task.optionsSprites.Count ? recorded : 0;
            if (uiTasksManager != null) uiTasksManager.optionsTasksManager = tasksManager;
            uiTasksManager?.SetChangingOption(true);
            uiTasksManager?.OpenTaskOptionsPanel(true);
        }
        else uiTasksManager?.ShowCannotBeChangedText();
    }
}
