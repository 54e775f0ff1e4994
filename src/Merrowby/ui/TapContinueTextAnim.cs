using Merrowby.Platform.Host;

/// <summary>The end of the won level's tap-to-continue animation: only now does a tap lead back to the cafe.</summary>
public class TapContinueTextAnim : Component
{
    public void TapToContinueTextAnimationFinished()
    {
        var lm = LevelManager.Instance;
        if (lm != null) lm.canTapToGoToMetagameAfterWonLevel = true;
    }
}
