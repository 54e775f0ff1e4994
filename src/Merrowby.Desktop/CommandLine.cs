using System.Globalization;

namespace Merrowby.Desktop;

/// <summary>The executable's switches.</summary>
public sealed class CommandLine
{
    public bool Help;
    public bool Version;
    public string? DataDir;
    public string? BackendDir;
    public bool Headless;
    public int? Frames;
    public string? Screenshot;
    public int? Seed;
    public string? Language;
    public int? Level;
    public string? ClockOffsetFile;
    public int? MovesLeft;
    public bool GoalsMet;
    public bool NoStories;
    public bool Dev;
    public List<string> LiveEvents = new();
    public string? FromNotification;

    public const string Usage =
@"Usage: Merrowby.Desktop [options]
  --help              show this help and exit
  --version           print the version and exit
  --data-dir DIR      keep saves, preferences and logs in DIR
  --backend-dir DIR   keep the local accounts, cloud copies and profiles in DIR (share it between data folders)
  --headless          run without a window or audio, at fixed 1/60 s frames
  --frames N          stop after N frames through the normal quit path
  --screenshot FILE   write a PNG of the last frame before stopping (window only)
  --seed N            seed the game's random source
  --language CODE     start in this language (for example en, es)
  --level N           start level N directly as the developer test level
  --no-stories        tell no story (developer switch for checking other flows)
  --dev               development environment: events' force switches count, weekday windows lifted
  --live-event NAME   force the live event NAME on for this run (repeatable; all for every event)
  --from-notification KIND  start as if opened from a reminder of KIND (LivesFull, DailyReward, HelpZiza, ...)"
#if DEBUG
        + @"
  --clock-offset-file FILE  (debug builds, for tests) move the wall clock on by the seconds written in FILE
  --moves-left N      (debug builds, for tests) every level of this run starts with N moves
  --goals-met         (debug builds, for tests) every level of this run is won once its board settles"
#endif
        ;

    /// <summary>Parses the switches; returns null and sets the error for anything it does not understand.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            int? NextInt(int min)
            {
                var v = Next();
                if (v == null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min) return null;
                return n;
            }
            switch (a)
            {
                case "--help": case "-h": c.Help = true; break;
                case "--version": c.Version = true; break;
                case "--headless": c.Headless = true; break;
                case "--no-stories": c.NoStories = true; break;
                case "--data-dir":
                    c.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(c.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--backend-dir":
                    c.BackendDir = Next();
                    if (string.IsNullOrWhiteSpace(c.BackendDir)) { error = "--backend-dir needs a folder"; return null; }
                    break;
                case "--screenshot":
                    c.Screenshot = Next();
                    if (string.IsNullOrWhiteSpace(c.Screenshot)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--language":
                    c.Language = Next();
                    if (string.IsNullOrWhiteSpace(c.Language)) { error = "--language needs a code such as en"; return null; }
                    break;
                case "--frames":
                    c.Frames = NextInt(1);
                    if (c.Frames == null) { error = "--frames needs a whole number of at least 1"; return null; }
                    break;
                case "--seed":
                    c.Seed = NextInt(int.MinValue);
                    if (c.Seed == null) { error = "--seed needs a whole number"; return null; }
                    break;
                case "--level":
                    c.Level = NextInt(1);
                    if (c.Level == null) { error = "--level needs a level number of at least 1"; return null; }
                    break;
                case "--dev": c.Dev = true; break;
                case "--from-notification":
                    c.FromNotification = Next();
                    if (!NotificationManager.IsKind(c.FromNotification))
                    {
                        error = "--from-notification needs a reminder kind: " + string.Join(", ", Enum.GetNames<Merrowby_NotificationType>());
                        return null;
                    }
                    break;
                case "--live-event":
                    var ev = Next();
                    if (string.IsNullOrWhiteSpace(ev)) { error = "--live-event needs an event name or all"; return null; }
                    c.LiveEvents.Add(ev);
                    break;
#if DEBUG
                case "--clock-offset-file":
                    c.ClockOffsetFile = Next();
                    if (string.IsNullOrWhiteSpace(c.ClockOffsetFile)) { error = "--clock-offset-file needs a file name"; return null; }
                    break;
                case "--moves-left":
                    c.MovesLeft = NextInt(1);
                    if (c.MovesLeft == null) { error = "--moves-left needs a whole number of at least 1"; return null; }
                    break;
                case "--goals-met": c.GoalsMet = true; break;
#endif
                default:
                    error = $"unknown switch '{a}'";
                    return null;
            }
        }
        if (c.Screenshot != null && c.Headless)
        {
            error = "--screenshot needs the window; it cannot be used with --headless";
            return null;
        }
        return c;
    }
}
