using System.Collections;
using Merrowby.Platform.Host;

/// <summary>
/// The task flow of the cafe. Until it exists it "draws" each open zone over one frame apiece and checks no task.
/// </summary>
public class TasksManager : Component
{
    public bool allZonesDrawn;
    public Task? lastTaskChecked;
    public bool putCameraOverLastZoneOpened;
    /// <summary>Frames one zone takes to draw.</summary>
    public int framesPerZone = 1;

    public void StartTasks()
    {
        allZonesDrawn = false;
        StartRoutine(DrawZones());
    }

    IEnumerator DrawZones()
    {
        int zones = Math.Max(1, ProgressManager.manager?.openZonesIDs.Count ?? 1);
        for (int i = 0; i < zones * framesPerZone; i++) yield return null;
        allZonesDrawn = true;
    }

    public IEnumerator CheckNextTask(bool hideDialog, int zone) { yield break; }
    public IEnumerator CheckNextGeneralTask() { yield break; }
    public IEnumerator CheckTaskOnlyPreDialog(TaskID id) { yield break; }
    public IEnumerator ExecuteTaskOnlyPostDialog(TaskID id) { yield break; }
}
