using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Bench;

/// <summary>
/// The dialog presenter typing a 200-letter line, headless: time and bytes per frame while the letters come,
/// and while the whole line stands waiting for the next tap.
/// </summary>
public static class DialogTypingBench
{
    public static int RunQuick()
    {
        var host = BenchContent.PanelHost();
        SharedCanvasBuilder.Build();
        var presenter = new SceneObject("CafeCanvas").AddComponent<UIDialogManager>();
        presenter.InitDialogs();
        string line = new string('a', 100) + " USERNAME " + new string('b', 90);
        Prefs.SetString(ConstantStrings.PlayerPrefs_UserName, "Ann");

        // Each sentence is answered as soon as its line is whole, so the presenter keeps typing for the whole run.
        Routine? run = null;
        void Frame()
        {
            if (run == null || !run.IsRunning) run = presenter.StartRoutine(presenter.MakeDialog(Character.Ziza, line, CharacterEmotion.Neutral, null, false, null));
            host.Step();
        }
        FrameStats.WarmUp(3.0, Frame);
        if (!presenter.IsDialogShown() || presenter.mainText.Length < 190)
            throw new InvalidOperationException("Typing bench: the line is not on screen.");

        var typing = new FrameStats();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int lines = 0;
        while (clock.Elapsed.TotalSeconds < 5.0)
        {
            // Answering a whole line and starting the next one are untimed: only the typing frames count.
            if (presenter.mainTextDialog!.maxVisibleCharacters < 0 || run == null || !run.IsRunning)
            {
                presenter.ContinueTextDialog();
                for (int k = 0; k < 3; k++) Frame();
                lines++;
                continue;
            }
            typing.Time(() => host.Step());
        }
        Console.WriteLine($"typing a 200-letter line ({lines} lines): {typing}");

        var standing = new FrameStats();
        clock.Restart();
        while (clock.Elapsed.TotalSeconds < 3.0) standing.Time(() => host.Step());
        if (presenter.mainTextDialog!.maxVisibleCharacters >= 0)
            throw new InvalidOperationException("Typing bench: the line never finished typing.");
        Console.WriteLine($"the whole line waiting for the next tap: {standing}");
        try { Directory.Delete(DataFolder.Path, true); } catch (IOException) { }
        return 0;
    }
}
