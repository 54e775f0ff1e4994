/*
 * Carries plain references and does not derive from PanelHolder. The null! initialisers only quiet
 * the compiler: each field is null until assigned.
 */
using Merrowby.Platform.Ui;

/// <summary>The widgets of the built design strip.</summary>
public sealed class TaskOptionsPanelAccessor
{
    public RectTransform taskOptionsPanel = null!, taskOptionsGrid = null!, strip = null!;
    public RectTransform acceptOptionButtonRT = null!, cancelOptionButtonRT = null!, acceptOptionButtonAdRT = null!;
    public Button acceptOptionButton = null!, cancelOptionButton = null!, acceptOptionButtonAd = null!;
}
