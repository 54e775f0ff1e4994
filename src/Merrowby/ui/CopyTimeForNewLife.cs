using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The lives card's countdown to the next life, read from the lives counter. Each part has its own text from
/// fixed tables and is written only when its value changes, so a ticking countdown builds no string. With no
/// life on its way, the countdown is blank.
/// </summary>
public sealed class CopyTimeForNewLife : Component
{
    public TextLabel? caption, hoursDestinyText, minutesDestinyText, secondsDestinyText, twoDots1, twoDots2;

    static readonly string[] twoDigits = BuildTable(60, "00");
    static readonly string[] hours = BuildTable(100, "0");

    int shownSeconds = int.MinValue;

    static string[] BuildTable(int n, string format)
    {
        var t = new string[n];
        for (int i = 0; i < n; i++) t[i] = i.ToString(format, System.Globalization.CultureInfo.InvariantCulture);
        return t;
    }

    public override void OnEnable() => shownSeconds = int.MinValue;

    public override void Update() => Refresh();

    /// <summary>Seconds to the next life, or -1 when none is on its way.</summary>
    public static int SecondsToNextLife()
    {
        var pm = ProgressManager.manager;
        if (pm == null || pm.infiniteLifes || pm.lifes >= pm.maxLifes || pm.lifesCounter == null) return -1;
        if (!pm.lifesCounter.TryGetTimeToNextLife(out var left)) return -1;
        return Math.Max(0, (int)Math.Ceiling(left.TotalSeconds));
    }

    public void Refresh()
    {
        int s = SecondsToNextLife();
        if (s == shownSeconds) return;
        shownSeconds = s;
        bool shown = s >= 0;
        Show(caption, shown);
        Show(minutesDestinyText, shown);
        Show(twoDots2, shown);
        Show(secondsDestinyText, shown);
        bool withHours = s >= 3600;
        Show(hoursDestinyText, withHours);
        Show(twoDots1, withHours);
        if (!shown) return;
        int h = Math.Min(s / 3600, hours.Length - 1);
        Write(hoursDestinyText, hours[h]);
        Write(minutesDestinyText, withHours ? twoDigits[s / 60 % 60] : hours[Math.Min(s / 60, 59)]);
        Write(secondsDestinyText, twoDigits[s % 60]);
    }

    /// <summary>What the countdown reads now, as the player sees it (tests).</summary>
    public string Shown()
    {
        if (secondsDestinyText == null || !secondsDestinyText.gameObject.activeSelf) return "";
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
