/*
 * Builds the offer-ended note on first use, brings it to the front and hides it after a delay.
 * Only the label is kept; its parent image is what gets switched on and off, so one note is reused
 * while it lives.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

// The short note shown when a live event's deal is refused because its event ended while its panel was open.
public partial class UIPanelManager
{
    public const float OfferEndedNoteSeconds = 2.5f;
    public const string OfferEndedTerm = "Deals/OfferEnded";

    public TextLabel? offerEndedNote;
    Tween? offerEndedTween;
    Action? hideOfferEnded;

    public void ShowOfferEndedNote()
    {
        if (offerEndedNote == null || !offerEndedNote.IsAlive) offerEndedNote = BuildOfferEndedNote();
        if (offerEndedNote == null) return;
        var note = offerEndedNote.transform.parent!.gameObject;
        note.transform.SetAsLastSibling();
        note.SetActive(true);
        // A repeat call restarts the delay; left running, the earlier timer would hide a note
        // shown again at 2 s after only 0.5 s more.
        offerEndedTween?.Kill();
        offerEndedTween = TweenManagerGame.ExecuteAfterUI(hideOfferEnded ??= HideOfferEndedNote, OfferEndedNoteSeconds);
    }

    /// <summary>
    /// Also false while an ancestor is inactive, even if the note itself is switched on.
    /// </summary>
    public bool OfferEndedNoteShown => offerEndedNote is { IsAlive: true } n && n.transform.parent!.gameObject.activeInHierarchy;

    void HideOfferEndedNote()
    {
        offerEndedTween = null;
        if (offerEndedNote is { IsAlive: true } n) n.transform.parent!.gameObject.SetActive(false);
    }

    TextLabel? BuildOfferEndedNote()
    {
        // Without a live shared canvas manager the note hangs under this object's own transform.
        var parent = SharedCanvasMemoryManager.instance is { IsAlive: true } s ? s.GetParentTransfromFromEnum(ParentTransform.None) : transform;
        if (parent == null) return null;
        var note = Ui.Image("OfferEnded", parent, Vector2.Zero, new Vector2(900, 130), new Color(0.25f, 0.12f, 0.1f, 0.92f), "rounded");
        note.raycastTarget = false;
        return PanelArt.OutlinedLabel("Text", note.transform, Vector2.Zero, new Vector2(840, 100), OfferEndedTerm, 48);
    }
}
