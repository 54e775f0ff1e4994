namespace Merrowby.Platform.Services;

/// <summary>Draws the local ad service's video card. The game implements it; the service only asks.</summary>
public interface IAdCardPresenter
{
    /// <summary>
    /// Covers the window with the card. <paramref name="earned"/> is called once when a rewarded video's countdown
    /// ends (never for an interstitial); <paramref name="closed"/> once, when the player closes the card.
    /// False when the card cannot show now.
    /// </summary>
    bool Show(AdUnit unit, Action? earned, Action closed);

    bool IsShowing { get; }
}

/// <summary>Asks the player the consent question. The game implements it.</summary>
public interface IConsentPresenter
{
    /// <summary>Shows the question; <paramref name="answered"/> gets true for "yes", once. False when it cannot show.</summary>
    bool Ask(Action<bool> answered);
}
