using Merrowby.Platform;
using Merrowby.Platform.Storage;

// The festive offer's decoration switch. The cafe's controller follows the stored value every frame.
public partial class OfferLiveOp
{
    public bool IsDecoActivated() =>
        liveOpInfo.playerPrefDecorationActivated.Length > 0 && Prefs.GetInt(liveOpInfo.playerPrefDecorationActivated, 0) > 0;

    public virtual void SetDecoActivated(bool activated)
    {
        if (liveOpInfo.playerPrefDecorationActivated.Length == 0)
        {
            Log.Error($"Live events: {liveOpInfo.liveOpName} has no key for its decoration's switch; it stays as it is");
            return;
        }
        Prefs.SetInt(liveOpInfo.playerPrefDecorationActivated, activated ? 1 : 0);
        Prefs.Save();
    }

    /// <summary>The decoration was bought and the cafe has its place: the settings may offer its switch.</summary>
    public bool IsDecorationOwned() =>
        liveOpInfo.playerPrefDecorationCanBePlaced.Length > 0 && Prefs.GetInt(liveOpInfo.playerPrefDecorationCanBePlaced, 0) == 1 && IsPurchased();

    /// <summary>The festive offer's event, when the records have it as an offer.</summary>
    public static OfferLiveOp? Festive() => LiveOpsLocator.GetLiveOpByName(ConstantStrings.OldChristmasOfferLiveOpName) as OfferLiveOp;

    /// <summary>The settings' switch: the decoration appears or fades out, animated, and the choice is kept.</summary>
    public static void SwitchFestiveDecoration(bool on)
    {
        var festive = Festive();
        if (festive == null || !festive.IsDecorationOwned())
        {
            Log.Warning("Live events: the festive decoration is not owned here; the switch does nothing");
            return;
        }
        if (ProgressManager.manager != null) ProgressManager.manager.christmasDecorationAnimationNeeded = true;
        festive.SetDecoActivated(on);
        if (on) SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Tap_Basic);
    }
}
