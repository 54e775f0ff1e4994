using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The lives card's countdown, read from the lives clock as the heart pill's is (never copied from the pill's
/// texts), so the two always agree: the next life below the maximum, the time left while lives are infinite.
/// Each part has its own text from fixed tables and is written only when the shown second changes. With lives
/// full the countdown is blank.
/// </summary>
public sealed class CopyTimeForNewLife : Component
{
    public TextLabel? caption, hoursDestinyText, minutesDestinyText, secondsDestinyText, twoDots1, twoDots2;

    long shownKey = long.MinValue;

    // Shown at once, so a card that turns to a counting block never shows a frame of blank parts.
    public override void OnEnable()
    {
        shownKey = long.MinValue;
        Refresh();
    }

    public override void Update() => Refresh();

    public void Refresh()
    {
        long s = -1;
        bool infinite = false;
        var counter = ProgressManager.manager?.lifesCounter;
        if (counter != null && counter.TryGetShownCountdown(out var left, out infinite)) s = left;
        long key = s < 0 ? -1 : s * 2 + (infinite ? 1 : 0);
        if (key == shownKey) return;
        shownKey = key;
        bool shown = s >= 0;
        // "Next life in" belongs to the next life; the infinite block says what the time is.
        Show(caption, shown && !infinite);
        Show(minutesDestinyText, shown);
        Show(twoDots2, shown);
        Show(secondsDestinyText, shown);
        bool withHours = s >= 3600;
        Show(hoursDestinyText, withHours);
        Show(twoDots1, withHours);
        if (!shown) return;
        if (withHours) Write(hoursDestinyText, CountdownText.Whole(s / 3600));
        Write(minutesDestinyText, CountdownText.TwoDigits(s / 60 % 60));
        Write(secondsDestinyText, CountdownText.TwoDigits(s % 60));
    }

    /// <summary>What the countdown reads now, as the player sees it (tests).</summary>
    public string Shown()
    {
        if (secondsDestinyText == null || !secondsDestinyText.gameObject.activeInHierarchy) return "";
        string m = minutesDestinyText?.text ?? "";
        string sec = secondsDestinyText.text;
        return hoursDestinyText != null && hoursDestinyText.gameObject.activeSelf ? $"{hoursDestinyText.text}:{m}:{sec}" : $"{m}:{sec}";
    }

    static void Show(TextLabel? l, bool show)
    {
        if (l != null && l.gameObject.activeSelf != show) l.gameObject.SetActive(show);
    }

    static void Write(TextLabel? l, string text)
    {
        if (l != null && !ReferenceEquals(l.text, text)) l.text = text;
    }
}
