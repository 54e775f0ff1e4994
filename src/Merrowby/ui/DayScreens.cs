/*
 * Builds two full-canvas occasions as templates and plays each as a coroutine. Register puts the
 * builders under their addresses, and both Show methods call it before loading through
 * SharedCanvasMemoryManager. After a bounded wait they take the screen from UIPanelManager, fill
 * its texts, raise it and hide it again. The builders return inactive objects whose accessor
 * components hold the widgets to fill. The day-completed screen ends on the manager's continue
 * flag, the new-day one on a timer, after which the day panels are unloaded.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Ui;

/// <summary>
/// The day-completed screen (fireworks over a dark sky, the day's number, "Tap to continue") and the new-day
/// screen (the day bar with the new day's picture and name for 3 s). Both load for the occasion within a bound
/// and are skipped with a log when they cannot.
/// </summary>
public static class DayScreens
{
    public const string FireworkSprite = "day_firework";
    /// <summary>
    /// Seconds: the longest wait for one load, and how long the new day stays up.
    /// </summary>
    public const float LoadBound = 5f, NewDaySeconds = 3f;
    /// <summary>A burst's largest scale, as it fades out.</summary>
    public const float FireworkPeak = 1.2f;

    /// <summary>
    /// Can be called before every show: an address already registered keeps its builder.
    /// </summary>
    public static void Register()
    {
        if (!Merrowby.Platform.Content.Templates.IsRegistered(SharedCanvasMemoryManager.DayCompletedAddress))
            Merrowby.Platform.Content.Templates.Register(SharedCanvasMemoryManager.DayCompletedAddress, BuildDayCompleted);
        if (!Merrowby.Platform.Content.Templates.IsRegistered(SharedCanvasMemoryManager.NewDayAddress))
            Merrowby.Platform.Content.Templates.Register(SharedCanvasMemoryManager.NewDayAddress, BuildNewDay);
    }

    static void RegisterArt()
    {
        PanelArt.RegisterAll();
        if (ArtCatalogue.Has(FireworkSprite)) return;
        ArtCatalogue.Register(FireworkSprite, new SpriteDef(128, 128, c =>
        {
            for (int i = 0; i < 12; i++)
            {
                // Twelve rays 30 degrees apart, each from radius 18 to 58. Ray 0 runs from (82,
                // 64) to (122, 64), and its tip dot of radius 5 ends at 63, just inside the
                // canvas's half width of 64.
                float a = i * MathF.PI / 6f;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                c.Line(64 + d.X * 18, 64 + d.Y * 18, 64 + d.X * 58, 64 + d.Y * 58, 6, Color.white);
                c.FillCircle(64 + d.X * 58, 64 + d.Y * 58, 5, Color.white);
            }
            c.FillCircle(64, 64, 9, Color.white);
        }) { pixelsPerUnit = 128 });
    }

    static Image Root(string name, Vector2 size, Color colour, string sprite)
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<RectTransform>().sizeDelta = size;
        var img = root.AddComponent<Image>();
        img.spriteName = sprite;
        // Slicing keeps the rounded corners their own size when the image is stretched; the plain
        // white sprite has no corners to keep.
        if (sprite == "rounded") img.type = Image.Type.Sliced;
        img.color = colour;
        return img;
    }

    static SceneObject BuildDayCompleted()
    {
        RegisterArt();
        var sky = Root("DayCompleted", Vector2.Zero, new Color(0.04f, 0.05f, 0.16f, 0.96f), "white");
        // The zero size given above then means no margin: the sky fills whatever parent it is
        // placed in.
        sky.rectTransform.StretchToParent();
        var t = sky.transform;
        Color[] colours = { new(1f, 0.45f, 0.4f), new(1f, 0.85f, 0.3f), new(0.45f, 0.8f, 1f), new(0.7f, 0.5f, 1f), new(0.5f, 1f, 0.6f), new(1f, 0.6f, 0.85f) };
        // Around the edges: a burst at its widest (FireworkPeak) stays clear of the title, the day and "Tap to continue".
        Vector2[] at = { new(-620, 260), new(-260, 360), new(300, 340), new(640, 220), new(-720, -300), new(720, -300) };
        // Places and colours are paired by index, six of each, so a new place needs a colour too
        // or the loop overruns.
        for (int i = 0; i < at.Length; i++)
        {
            var f = Ui.Image("Firework" + i, t, at[i], new Vector2(260, 260), colours[i], FireworkSprite);
            // Fireworks and the tap label take no pointer hits, so a press on them still reaches
            // the sky's button.
            f.raycastTarget = false;
            // The steps of 0.37 give the cycle offsets 0, 0.37, 0.74, 0.11, 0.48 and 0.85, so no
            // two bursts start together.
            f.gameObject.AddComponent<Firework>().phase = i * 0.37f;
        }
        PanelArt.OutlinedLabel("Title", t, new Vector2(0, 70), new Vector2(1200, 160), "Metagame/DayCompleted", 110);
        // Left empty here; ShowDayCompleted writes the day's text through the manager's
        // nDayCompleted.
        var n = PanelArt.OutlinedLabel("nDayCompleted", t, new Vector2(0, -70), new Vector2(800, 110), "", 80, false);
        var tap = Ui.Label("TapToContinue", t, new Vector2(0, -230), new Vector2(900, 70), "Core/Win/TapToContinue", 48, Color.white);
        tap.raycastTarget = false;
        // The button sits on the sky itself, which makes the whole screen the place to tap.
        var button = sky.gameObject.AddComponent<Button>();
        button.targetGraphic = sky;
        var h = sky.gameObject.AddComponent<DayCompletedAccessor>();
        h.clickToContinue = button;
        h.nDayCompleted = n;
        // Stays off until ShowDayCompleted has set the text, so a blank screen does not flash up.
        sky.gameObject.SetActive(false);
        return sky.gameObject;
    }

    static SceneObject BuildNewDay()
    {
        RegisterArt();
        var bar = Root("NewDay", new Vector2(900, 520), PanelArt.Cream, "rounded");
        bar.rectTransform.anchoredPosition = new Vector2(0, 60);
        var t = bar.transform;
        var ribbon = Ui.Image("DayBar", t, new Vector2(0, 200), new Vector2(780, 100), PanelArt.Ribbon, "rounded");
        ribbon.raycastTarget = false;
        var thumb = Ui.Image("DayThumbnail", t, new Vector2(0, 10), new Vector2(360, 270), Color.white, "white");
        thumb.raycastTarget = false;
        // A child of the ribbon, centred on it, so the name moves with the bar.
        var name = PanelArt.OutlinedLabel("DayDescription", ribbon.transform, Vector2.Zero, new Vector2(720, 86), "", 60, false);
        var h = bar.gameObject.AddComponent<NewDayAccessor>();
        h.dayThumbnail = thumb;
        h.dayDescription = name;
        bar.gameObject.SetActive(false);
        return bar.gameObject;
    }

    /// <summary>The day-completed screen until a click or the back key; skipped when it cannot load in time.</summary>
    public static IEnumerator ShowDayCompleted(int dayNumber)
    {
        var ui = UIPanelManager.manager;
        if (ui == null || !ui.IsAlive) yield break;
        Register();
        var load = SharedCanvasMemoryManager.LoadDayCompleted();
        yield return load.WaitUntilDone(LoadBound);
        // Read after the wait, so that a screen arriving with the load is seen.
        var screen = ui.completedDay;
        // The wait can also end by running out of time, so three things are checked: the load
        // finished, it did not fail, and there is a live screen.
        if (!load.IsDone || load.Failed || !SceneObject.Alive(screen))
        {
            Log.Error("Days: the day-completed screen could not load; it is skipped");
            yield break;
        }
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Game_Completed_Day);
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Game_Fireworks);
        // The number is shown as passed in, with nothing added: 4 gives "Day 4" when the term has
        // no translation.
        if (ui.nDayCompleted != null)
            ui.nDayCompleted.text = string.Format(CultureInfo.InvariantCulture, Localization.Translate("Days/Day") ?? "Day {0}", dayNumber);
        // Last among its siblings, the screen is drawn over the rest of the canvas.
        screen!.transform.SetAsLastSibling();
        screen.SetActive(true);
        Log.Info($"Days: day {dayNumber} completed is shown");
        // Clears a press left from earlier, which would close the screen at once. There is no
        // yield between here and the loop, so a press made on this screen is not lost.
        ui.continueCompletedDay = false;
        while (!ui.continueCompletedDay && SceneObject.Alive(screen)) yield return null;
        // Lowered again so the used press does not linger; the loop may also have ended because
        // the screen was destroyed.
        ui.continueCompletedDay = false;
        if (SceneObject.Alive(screen)) screen.SetActive(false);
    }

    /// <summary>The new day's picture and name for 3 s, then the cafe; the day screens are let go after it.</summary>
    public static IEnumerator ShowNewDay()
    {
        var pm = ProgressManager.manager;
        var ui = UIPanelManager.manager;
        var day = pm?.currentDay;
        // With no current day or no live manager nothing has been loaded yet, so leaving here
        // skips the unload as well.
        if (day == null || ui == null || !ui.IsAlive) yield break;
        Register();
        var load = SharedCanvasMemoryManager.LoadNewDay();
        yield return load.WaitUntilDone(LoadBound);
        var screen = ui.newDay;
        if (!load.IsDone || load.Failed || !SceneObject.Alive(screen))
        {
            // No early exit here, unlike in ShowDayCompleted: the clean-up at the end must still
            // run after a failed load.
            Log.Error("Days: the new-day screen could not load; it is skipped");
        }
        else
        {
            SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_New_Day);
            // An empty thumbnail name, or one the catalogue lacks, falls back to the plain white
            // sprite.
            if (ui.dayThumbnail != null)
                ui.dayThumbnail.spriteName = day.thumbnail.Length > 0 && ArtCatalogue.Has(day.thumbnail) ? day.thumbnail : "white";
            // A name without a translation is shown as it stands.
            if (ui.dayDescription != null) ui.dayDescription.text = Localization.Translate(day.name) ?? day.name;
            ui.UpdateUIDayProgress();
            screen!.transform.SetAsLastSibling();
            screen.SetActive(true);
            yield return Waits.RealSeconds(NewDaySeconds);
            // The screen may have been destroyed during the wait, so it is checked again before
            // use.
            if (SceneObject.Alive(screen)) screen.SetActive(false);
        }
        // An open panel keeps its darkened background; the screen is lightened only when none is
        // left.
        if (ui.LastOpenedPanel() == null) ui.LightenScreen(null);
        SharedCanvasMemoryManager.UnloadDayPanels();
    }

    /// <summary>One burst that grows and fades over and over, each on its own beat.</summary>
    sealed class Firework : Component
    {
        /// <summary>
        /// Offset in whole cycles, of which only the fraction counts: 1.11 acts like 0.11.
        /// </summary>
        public float phase;
        Image? image;
        /// <summary>
        /// The colour the image was built with, kept so that Update changes only the alpha.
        /// </summary>
        Color tint;

        public override void Start()
        {
            image = gameObject.GetComponent<Image>();
            if (image != null) tint = image.color;
        }

        public override void Update()
        {
            if (image == null) return;
            // At 0.8 cycles a second a burst lasts 1.25 s. With phase 0.37, one second on the
            // clock gives 1.17, so t is 0.17. The remainder is taken in double, before the cast,
            // so a large clock value does not make the motion coarse.
            float t = (float)((RealTime.Seconds * 0.8 + phase) % 1.0);
            // Grows from 0.3 to FireworkPeak as t goes from 0 to 1; halfway the scale is 0.75 and
            // the alpha 0.5.
            float s = 0.3f + t * (FireworkPeak - 0.3f);
            transform.localScale = new Vector3(s, s, 1f);
            image.color = new Color(tint.r, tint.g, tint.b, 1f - t);
        }
    }
}
