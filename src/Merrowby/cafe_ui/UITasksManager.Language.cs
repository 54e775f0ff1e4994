using Merrowby.Platform.Localisation;

// The notebook's cards and the open-zone thumbnail are written from the model; a language change writes them again.
public partial class UITasksManager
{
    public void RelocaliseTexts()
    {
        RefreshTaskList();
        var next = ProgressManager.manager?.nextZone;
        if (ZoneThumbnailShown && next != null && zoneThumbnailText != null)
            zoneThumbnailText.text = Localization.Translate("Metagame/OpenZoneN",
                new Dictionary<string, string> { ["ZONE_TO_OPEN"] = next.id.ToString() }) ?? "";
    }
}
