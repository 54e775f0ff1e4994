using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>What the guided lessons point at in the notebook and the options strip, and the blocks they set.</summary>
public partial class UITasksManager
{
    /// <summary>Cleared while a lesson keeps Accept for later.</summary>
    public bool canAcceptOption = true;
    /// <summary>The catalogue's first product, once the product panels exist; a lesson on an absent one ends by itself.</summary>
    public RectTransform? firstProductCatalogItemRectTransform;

    public event Action? OnElaborateProductPanelOpened;
    public void RaiseElaborateProductPanelOpened() => OnElaborateProductPanelOpened?.Invoke();

    /// <summary>Start on the first card of that type in the open notebook.</summary>
    public RectTransform? FirstPendingTaskButton(TaskType type)
    {
        var prefix = "TaskEntry " + type + " 0";
        foreach (var row in taskListRows)
            if (row.IsAlive && row.name == prefix)
                return row.transform.Find("Execute")?.gameObject.GetComponent<RectTransform>();
        return null;
    }

    public RectTransform? ManagementToggleRectTransform() =>
        tabButtons[1] is { IsAlive: true } b ? b.GetComponent<RectTransform>() : null;

    /// <summary>Open on the next zone's entry at the top of the furniture page.</summary>
    public RectTransform? OpenZoneButtonRectTransform()
    {
        foreach (var row in taskListRows)
            if (row.IsAlive && row.name == "OpenZoneEntry")
                return row.transform.Find("Open")?.gameObject.GetComponent<RectTransform>();
        return null;
    }

    public RectTransform? TaskOptionRectTransform(int option) =>
        option >= 0 && option < taskOptions.Count && taskOptions[option].Shown ? taskOptions[option].optionRectTransform : null;
}
