using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

/// <summary>The task list and task panels of the cafe.</summary>
public partial class UITasksManager : Component
{
    public object? uiCamera;
    public bool canOpenTaskPanelsInShop = true;
    /// <summary>A design option being edited may still be cancelled.</summary>
    public bool _canCancelTask;

    public bool fromPanelInShop;
    public bool changingOption;
    public bool taskThumbnailsShown = true;
    public RectTransform? taskOptionsPanel;
}
