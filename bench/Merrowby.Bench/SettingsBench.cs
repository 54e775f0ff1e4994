using System.Diagnostics;
using Merrowby.Platform.Content;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;

namespace Merrowby.Bench;

/// <summary>
/// The settings panel over the starter cafe with its HUD and a 50-task notebook, headless with the draw list: the
/// panel shown on the frame of the gear's click, a language change with the panel and the notebook open (time to
/// write every live text again), then idle frames with both open (time and bytes).
/// </summary>
public static class SettingsBench
{
    public static int RunQuick()
    {
        var rig = NotebookBench.Build(NotebookBench.Pending, SharedCanvasBuilder.Build);
        var (host, list) = (rig.host, rig.list);
        var settingsObject = new SceneObject("Settings");
        var values = settingsObject.AddComponent<SettingsManager>();
        values.languages = new List<string>();
        foreach (var code in Localization.Languages) values.languages.Add(Localization.LanguageName(code));
        if (values.languages.Count < 2) throw new InvalidOperationException("Settings bench: fewer than two languages were found.");
        values.language = Localization.LanguageName(Localization.CurrentLanguage);
        var settings = settingsObject.AddComponent<UISettingsManager>();
        settings.uiManager = rig.hud;
        var ui = UIPanelManager.manager ?? throw new InvalidOperationException("Settings bench: no panel stack.");

        var load = SharedCanvasMemoryManager.LoadSettingsPanel();
        for (int i = 0; i < 30 && !load.IsDone; i++) host.Step();
        if (load.Status != PanelLoadStatus.Loaded || settings.rectTransform == null)
            throw new InvalidOperationException($"Settings bench: the settings panel did not load ({load.Status}).");

        // The gear's click: the panel must show on that frame.
        var open = new FrameStats();
        int late = 0;
        void OpenOnce(FrameStats into)
        {
            into.Time(() => { ui.SettingsPillTapped(); host.Step(); });
            if (!settings.IsPanelShown) late++;
            host.Step(10);
            settings.CloseSettingsPanel(true);
            host.Step(70);
        }
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2) OpenOnce(new FrameStats());
        late = 0;
        for (int i = 0; i < 60; i++) OpenOnce(open);

        // The notebook with its 50 cards open, the settings over it.
        list.OpenTaskList(true);
        host.Step(60);
        settings.OpenSettingsPanel(false, false, false);
        host.Step(60);
        if (!settings.IsPanelShown || !list.TaskListOpen) throw new InvalidOperationException("Settings bench: the settings and the notebook are not both open.");
        var change = new FrameStats();
        FrameStats.WarmUp(2, settings.ChangeLanguage);
        for (int i = 0; i < 200; i++) change.Time(settings.ChangeLanguage);
        if (values.language != values.languages[0]) settings.ChangeLanguage();

        host.Step(120);
        FrameStats.WarmUp(3, () => host.Step());
        var idle = new FrameStats();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 5) idle.Time(() => host.Step());

        Console.WriteLine($"settings panel over the cafe and its HUD, headless with the draw list ({rig.drawn} items):");
        Console.WriteLine($"  the gear's click, panel shown on that frame in {60 - late} of 60: {open.Times()}");
        Console.WriteLine($"  a language change with the settings and the {NotebookBench.Pending}-task notebook open: {change}");
        Console.WriteLine($"  idle with both open: {idle}");
        try { Directory.Delete(DataFolder.Path, true); } catch (IOException) { }
        if (late > 0 || idle.WorstBytes > 0)
        {
            Console.WriteLine("  FAILED: the panel showed late or an idle frame allocated");
            return 1;
        }
        return 0;
    }
}
