using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The HUD's side of the guided lessons: the four widgets it holds, OK and skip, and the targets' places.</summary>
public partial class UIManager
{
    public TextLabel? tutorialText;
    public RectTransform? tutorialOkButtonRectTransform;
    public SceneObject? darkLayerTutorial, transparentLayerTutorial;
    public Button? skipTutorialButton;
    /// <summary>The bobbing arrow over the counter in the change-object lesson.</summary>
    public Transform? changeAspectTutorialArrow;
    /// <summary>Where the change-object lesson takes the camera; the counter's task when unset.</summary>
    public Transform? counterTransform;
    /// <summary>The catalogue's button on the HUD, once the product panels exist.</summary>
    public RectTransform? productCatalogButtonRectTransform;
    /// <summary>The decoration event's HUD button and panel, set by the live events when they show them.</summary>
    public RectTransform? decorationLiveOpButtonRectTransform, decorationLiveOpPanelRectTransform;

    public event Action? OnSkippedTutorial;

    /// <summary>OK on the box, or a tap on the dark or the clear layer.</summary>
    public void AcceptTutorial() => RaiseOKPressed();

    /// <summary>The skip button, and the back key while only the counter may change.</summary>
    public void SkipTutorial() => OnSkippedTutorial?.Invoke();

    /// <summary>True while all four lesson widgets are here.</summary>
    public bool TutorialWidgetsPresent =>
        SceneObject.Alive(tutorialBox) && SceneObject.Alive(darkLayerTutorial) && SceneObject.Alive(transparentLayerTutorial) && SceneObject.Alive(skipTutorialButton);

    /// <summary>A HUD button the lesson shows alone comes back to its shown place, without a slide.</summary>
    public void PlaceShown(RectTransform target)
    {
        if (target == playRectTransform) target.anchoredPosition = shownAnchoredPositionPlay;
        else if (target == taskListButtonRectTransform) target.anchoredPosition = shownAnchoredPositionTaskListButton;
        else if (target == taskSignToggleRectTransform) target.anchoredPosition = shownAnchoredPositionTaskSignToggle;
        else if (target == productProgressRectTransform) target.anchoredPosition = shownAnchoredPositionProductProgress;
    }

    /// <summary>The product lesson points at the card: it stays up, and its tap counts, while the rest of the HUD is away.</summary>
    public bool ProductCardTaught =>
        StoryManager.instance?.currentStep is { tutorial: { IsRunning: true } t } && t.tutorialTargetRectTransform == productProgressRectTransform
        && productProgressRectTransform != null;

    /// <summary>The counter's place in the world: the set one, else the first object of the counter's task.</summary>
    public Transform? CounterTransform()
    {
        if (SceneObject.Alive(counterTransform?.gameObject)) return counterTransform;
        var zm = tasksManager?.ZoneManager(1);
        var ti = zm != null && zm.taskInfos.Count > 2 ? zm.taskInfos[2] : null;
        if (ti == null || !ti.IsAlive) return null;
        return ti.spritesTransform ?? (ti.transforms.Count > 0 ? ti.transforms[0] : ti.transform);
    }
}
