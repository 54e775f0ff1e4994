using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The notice of a failed save, on the top canvas over everything but the loading image: what happened,
/// where the data folder is, Retry (save again) and Quit.
/// </summary>
public static class DiskFullPanel
{
    public static readonly Vector2 Size = new(1200, 720);

    public static RectTransform? Build(UIPanelManager ui)
    {
        var layer = ui.diskFullDarkLayer;
        var parent = layer != null && layer.IsAlive ? layer.transform.parent : null;
        if (parent == null)
        {
            Log.Error("Error: the disk-full notice has no canvas to show on");
            return null;
        }
        var card = PanelArt.Card("DiskFullPanel", parent, Size, "UI/DiskFull/Title", out var close);
        // Under the loading image, over its own dark layer.
        card.transform.SetSiblingIndex(layer!.transform.GetSiblingIndex() + 1);
        close.gameObject.SetActive(false);
        SmallPanelTemplates.Body("Body", card.transform, new Vector2(0, 90), new Vector2(1000, 200), "UI/DiskFull/Body", 48);
        var folder = SmallPanelTemplates.Body("Folder", card.transform, new Vector2(0, -70), new Vector2(1040, 110), "UI/DiskFull/Folder", 34);
        ui.diskFullFolderText = folder.GetComponent<LocalizedText>();
        var retry = Ui.Button("RetryButton", card.transform, new Vector2(-220, -240), new Vector2(360, 120), PanelArt.Green, "Common/Retry");
        retry.onClick.AddListener(ui.RetrySavingFromDiskFullPanel);
        var quit = Ui.Button("QuitButton", card.transform, new Vector2(220, -240), new Vector2(360, 120), PanelArt.Red, "UI/Exit/Quit", closing: true);
        quit.onClick.AddListener(ui.CloseDiskFullPanel);
        return card;
    }
}
