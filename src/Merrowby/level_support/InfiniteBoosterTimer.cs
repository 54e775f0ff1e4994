using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The countdown on a booster's slot while it is unlimited. Each tick reads the stored end again, so a window
/// extended while the countdown shows runs to its new end; only a stored end already past closes it.</summary>
public class InfiniteBoosterTimer : Component
{
    public int id;
    public TextLabel? timeText;
    public SceneObject? ui;

    public Booster? booster;
    public DateTime finalDate;
    public float counter, timer = 1f;
    public TimeSpan lastDiff;

    public override void OnEnable()
    {
        var b = LevelHooks.Bank()?.GetBoosterByID(id);
        if (b != null) Init(b);
        else ui?.SetActive(false);
    }

    public void Init(Booster b)
    {
        booster = b;
        counter = timer = 1f;
        if (!Refresh()) ui?.SetActive(false);
    }

    public override void Update() => Tick(Time.unscaledDeltaTime);

    internal void Tick(float dt)
    {
        if (booster == null || booster.GetStringDate().Length == 0) return;
        counter += dt;
        if (counter < timer) return;
        counter = 0f;
        if (Refresh()) return;
        ui?.SetActive(false);
        // Closed only when the stored end has truly passed; an unreadable one keeps its text.
        if (booster.TryGetInfiniteEndDate(out var end) && end <= Clock.Now) booster.NotInfiniteAnyMore();
    }

    /// <summary>Shows the time left against the end stored now; false when the window is not running.</summary>
    private bool Refresh()
    {
        if (booster == null || !booster.TryGetInfiniteEndDate(out var end)) return false;
        var left = end - Clock.Now;
        if (left <= TimeSpan.Zero) return false;
        finalDate = end;
        lastDiff = left;
        timer = 1f;
        SetTimeText();
        ui?.SetActive(true);
        return true;
    }

    public void SetTimeText()
    {
        if (timeText != null) timeText.text = CountdownText.Format(lastDiff, twoDigitHours: true);
    }
}
