using Merrowby.Platform.Localisation;
using Merrowby.Platform.Ui;

// The notebook's cards and the open-zone thumbnail are written from the model; a language change writes them again.
// Only the cards' two lines change, so the cards stay and only those labels are written; a page with the zone
// banner is laid again.
public partial class UITasksManager
{
    public void RelocaliseTexts()
    {
        RelocaliseCards();
        if (LifeRequestsShown) FillLifeRequests();
        var next = ProgressManager.manager?.nextZone;
        if (ZoneThumbnailShown && next != null && zoneThumbnailText != null)
            zoneThumbnailText.text = Localization.Translate("Metagame/OpenZoneN",
                new Dictionary<string, string> { ["ZONE_TO_OPEN"] = next.id.ToString() }) ?? "";
    }

    void RelocaliseCards()
    {
        if (!TaskListOpen) return;
        for (int i = 0; i < taskList.taskListRowTasks.Count; i++)
            if (taskList.taskListRowTasks[i] == null) { taskList.FillTaskList(); return; }
        var pm = ProgressManager.manager;
        string zoneWord = Localization.Translate("Metagame/Zone") ?? "Zone";
        for (int i = 0; i < taskListRows.Count && i < taskList.taskListRowTasks.Count; i++)
        {
            var row = taskListRows[i];
            var t = taskList.taskListRowTasks[i]!;
            if (!row.IsAlive) continue;
            var line = row.transform.Find("Name")?.gameObject.GetComponent<TextLabel>();
            if (line != null)
            {
                var text = TaskLine(t);
                if (IsBeingMade(t) && t.product != null) text += " " + Math.Min(pm!.productProgress, t.product.levels) + "/" + t.product.levels;
                line.text = text;
            }
            var zone = row.transform.Find("Zone")?.gameObject.GetComponent<TextLabel>();
            if (zone != null) zone.text = t.isGeneral || t.id.zone < 0 ? "" : zoneWord + " " + t.id.zone;
        }
    }
}
