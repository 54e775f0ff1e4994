using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Days;

/// <summary>Plays through the day cards as a player would: Continue on each until the routine ends.</summary>
internal static class DayCards
{
    public static bool PassAll(StartupWorld w, Func<bool> done, List<string>? titles = null, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            Button? next = null;
            foreach (var b in SceneObject.FindObjectsOfType<Button>())
                if (b.name == "ContinueButton" && b.isActiveAndEnabled) { next = b; break; }
            if (next == null) { w.Step(); continue; }
            if (titles != null)
            {
                var title = next.transform.parent!.Find("Header")?.GetChild(0).gameObject.GetComponent<TextLabel>();
                titles.Add(title?.text ?? "?");
            }
            w.Tap(next);
        }
        return done();
    }
}
