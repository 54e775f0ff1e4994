using System.Diagnostics;

namespace Merrowby.Tests.Desktop;

/// <summary>Runs the real executable in a virtual screen through a shell script that drives it (xdotool), and gives
/// back what it printed and the screenshot it left, so a window test checks only its own scene.</summary>
static partial class ScriptedWindow
{
    /// <summary>Copies the restored-cafe save into a data folder and gives the folder back.</summary>
    public static string CopyRestoredCafe(string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Cafe", "Fixtures", "RestoredCafe")))
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        return to;
    }

    /// <summary>The colour of one pixel of a 1280x720 picture.</summary>
    public static (int r, int g, int b) Pixel(byte[] rgba, int x, int y)
    {
        int i = (y * 1280 + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>Pixels of a 1280x720 picture in a box around a point that pass a test.</summary>
    public static int CountAround(byte[] rgba, (int x, int y) c, int half, Func<(int r, int g, int b), bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, c.y - half); y < Math.Min(720, c.y + half); y++)
            for (int x = Math.Max(0, c.x - half); x < Math.Min(1280, c.x + half); x++)
                if (test(Pixel(rgba, x, y))) n++;
        return n;
    }

    /// <summary>A picture the script left in the data folder, as 1280x720 pixels; fails the test when it is missing.</summary>
    public static byte[] Shot(string dir, string file)
    {
        var path = Path.Combine(dir, file);
        Assert.True(File.Exists(path), $"no picture {file}");
        var (w, h, rgba) = PngReader.Read(path);
        Assert.Equal((1280, 720), (w, h));
        return rgba;
    }

    /// <summary>
    /// The shell functions every window script starts with: each waits for something the game shows (a log line, a
    /// pixel, a box of the screen that changed or came to rest) for at most its bound in wall seconds, and a wait that
    /// runs out ends the script with FAILED and what never came, a picture of the screen (screen-at-failure.png) beside the script.
    /// </summary>
    public const string Waits = """
        # $2 is the first game's data folder; use_log points the waits at another game's log.
        LOG="$2/Logs/merrowby.log"
        SHOTS=$(dirname "$3")
        # Generous: a loaded machine draws the software window a few frames a second.
        WAIT=${MERROWBY_WINDOW_WAIT:-120}
        use_log() { LOG="$1/Logs/merrowby.log"; }
        fail() {
          echo "FAILED: $1"
          import -window root "$SHOTS/screen-at-failure.png" 2>/dev/null
          for _p in $G $GA $GB; do kill -TERM $_p 2>/dev/null; done
          wait; exit 1
        }
        _deadline() { echo $(( $(date +%s) + ${1:-$WAIT} )); }
        _past() { [ $(date +%s) -ge $1 ]; }
        logged() { grep -q -- "$1" "$LOG" 2>/dev/null; }
        count() { _c=$(grep -c -- "$1" "$LOG" 2>/dev/null); echo ${_c:-0}; }
        # until_log LINE [SECONDS]
        until_log() { _t=$(_deadline $2); until logged "$1"; do _past $_t && fail "the log line \"$1\""; sleep 0.1; done; }
        # until_count N LINE [SECONDS]: the line logged at least N times
        until_count() { _t=$(_deadline $3); until [ $(count "$2") -ge $1 ]; do _past $_t && fail "the log line \"$2\" $1 times"; sleep 0.1; done; }
        # mark, then a step, then until_new LINE [SECONDS]: the line logged after the mark
        mark() { MARK=$(cat "$LOG" 2>/dev/null | wc -l); }
        logged_new() { tail -n +$((MARK + 1)) "$LOG" 2>/dev/null | grep -q -- "$1"; }
        until_new() { _t=$(_deadline $2); until logged_new "$1"; do _past $_t && fail "the log line \"$1\" after the last step"; sleep 0.1; done; }
        # the colour of one pixel as #RRGGBB
        pix() { import -window root -crop 1x1+$1+$2 +repage -depth 8 txt:- 2>/dev/null | tail -1 | grep -o '#[0-9A-F]\{6\}'; }
        # until_pix X Y COLOUR WHAT [SECONDS], while_pix the same the other way round
        until_pix() { _t=$(_deadline $5); until [ "$(pix $1 $2)" = "$3" ]; do _past $_t && fail "$4 (pixel $1,$2 is $(pix $1 $2), not $3)"; sleep 0.1; done; }
        while_pix() { _t=$(_deadline $5); while [ "$(pix $1 $2)" = "$3" ]; do _past $_t && fail "$4 (pixel $1,$2 stays $3)"; sleep 0.1; done; }
        # rgb X Y: the pixel as three numbers
        rgb() { import -window root -crop 1x1+$1+$2 +repage -depth 8 txt:- 2>/dev/null | tail -1 | sed -n 's/^[^(]*(\([0-9]*\),\([0-9]*\),\([0-9]*\).*/\1 \2 \3/p'; }
        # green X Y: the pixel clearly green, as the game's buttons are
        green() { set -- $(rgb $1 $2); [ -n "$3" ] && [ $2 -gt $(($1 + 40)) ] && [ $2 -gt $(($3 + 40)) ]; }
        # dark X Y: the pixel nearly black, as the dialogs' strips are
        dark() { set -- $(rgb $1 $2); [ -n "$3" ] && [ $1 -lt 24 ] && [ $2 -lt 24 ] && [ $3 -lt 24 ]; }
        # green_box X Y: a button's green over most of the 50x50 box around its middle, its label aside
        green_box() { import -window root -crop 50x50+$(($1 - 25))+$(($2 - 25)) +repage -depth 8 txt:- 2>/dev/null | awk -F'[(),]' 'NR > 1 && $4 > $3 + 60 && $4 > $5 + 50 { n++ } END { exit !(n > 800) }'; }
        # until_true 'CHECK' WHAT [SECONDS]: a check of the script's own
        until_true() { _chk=$1; _what=$2; _t=$(_deadline $3); until eval "$_chk"; do _past $_t && fail "$_what"; sleep 0.1; done; }
        # a box of the screen (WxH+X+Y) as a checksum
        area() { import -window root -crop $1 +repage -depth 8 rgb:- 2>/dev/null | md5sum | cut -d' ' -f1; }
        # until_changed BOX CHECKSUM WHAT [SECONDS]: the box no longer what it was
        until_changed() { _t=$(_deadline $4); until [ "$(area $1)" != "$2" ]; do _past $_t && fail "$3 (the box $1 never changed)"; sleep 0.1; done; }
        # until_still BOX WHAT [SECONDS]: the box the same in two looks a third of a second apart
        until_still() { _t=$(_deadline $3); _a=$(area $1); until sleep 0.3; _b=$(area $1); [ "$_a" = "$_b" ]; do _a=$_b; _past $_t && fail "$2 (the box $1 never came to rest)"; done; }
        # until_panel NAME WHAT [SECONDS]: a panel (a grep pattern) opened in full after the last mark
        until_panel() { _t=$(_deadline $3); until logged_new "Panels: \"$1\" opened"; do _past $_t && fail "$2 (no panel \"$1\" opened)"; sleep 0.1; done; }
        # until_differs PNG PIXELS WHAT [SECONDS]: the screen differs from a picture in at least that many pixels
        differs() { import -window root "$SHOTS/now.png"; _ae=$(compare -metric AE -fuzz 10% "$1" "$SHOTS/now.png" null: 2>&1 | awk '{ printf "%d", $1 }'); [ "${_ae:-0}" -ge $2 ] 2>/dev/null; }
        until_differs() { _t=$(_deadline $4); until differs "$1" $2; do _past $_t && fail "$3 (fewer than $2 pixels changed)"; sleep 0.1; done; }
        # until_saved FILE CHECKSUM WHAT [SECONDS]: a file the game writes no longer what it was
        sum() { md5sum "$1" 2>/dev/null | cut -d' ' -f1; }
        until_saved() { _t=$(_deadline $4); until [ "$(sum "$1")" != "$2" ]; do _past $_t && fail "$3 (\"$1\" never written)"; sleep 0.1; done; }
        # a click where the pointer has rested a moment, as a hand's would; press and key mark the log first
        tap() { xdotool mousemove $1 $2; sleep 0.2; xdotool click 1; }
        press() { mark; tap $1 $2; }
        key() { mark; xdotool key $1; }
        # until_cafe [N]: the Nth cafe of the log, its start sequence over and its Play button drawn
        until_cafe() { until_count ${1:-1} "start sequence ended"; until_pix 540 630 "#59B866" "the cafe's Play button"; }
        # until_title [N]: the Nth title of the log ready and drawn in full, its Play button's green
        until_title() { until_count ${1:-1} "Title screen ready"; until_pix 1000 560 "#59B866" "the title's Play button"; }

        """;

    /// <summary>Looks again every 50 ms until <paramref name="done"/> holds; false once <paramref name="bound"/> has
    /// passed on the host's clock, for the caller's own message.</summary>
    public static bool Until(Func<bool> done, TimeSpan bound)
    {
        long start = TimeProvider.System.GetTimestamp();
        using var pause = new ManualResetEventSlim(false);
        while (!done())
        {
            if (TimeProvider.System.GetElapsedTime(start) > bound) return false;
            pause.Wait(50);
        }
        return true;
    }

    public static string? Tool(string name) => new[] { "/usr/bin/", "/bin/", "/usr/local/bin/" }.Select(d => d + name).FirstOrDefault(File.Exists);

    /// <summary>Runs <paramref name="script"/> as `sh script DLL DATA PNG extra...` under xvfb-run at 1280x720;
    /// fails the test when the game does not stop, exits with an error, never showed its title or left no picture.</summary>
    public static (string output, int w, int h, byte[] rgba) Run(string xvfb, string dir, string data, string script, string extraArgs = "")
    {
        LeftJustNow(data);
        var logBefore = ReadLog(data);
        if (!extraArgs.Contains("--live-event")) LiveEventsOff(data);
        var scriptPath = Path.Combine(dir, "run.sh");
        File.WriteAllText(scriptPath, (Waits + script).Replace("\r", ""));
        var png = Path.Combine(dir, "shot.png");
        var dll = Path.Combine(AppContext.BaseDirectory, "Merrowby.Desktop.dll");
        var psi = new ProcessStartInfo(xvfb)
        {
            Arguments = $"-a -s \"-screen 0 1280x720x24\" sh \"{scriptPath}\" \"{dll}\" \"{data}\" \"{png}\" {extraArgs}",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // The script's own waits end it long before this; the bound only catches a game that ignores its quit.
        if (!p.WaitForExit(480_000)) { p.Kill(true); Assert.Fail("the script and its game did not stop within 8 minutes\n" + stdout.Result + stderr.Result); }
        // The console carries only warnings and errors: the game's other lines are in its log file.
        var output = stdout.Result + stderr.Result + LogSince(data, logBefore);
        Assert.True(p.ExitCode == 0, output);
        Assert.Contains("Title screen ready", output);
        Assert.True(File.Exists(png), "no screenshot\n" + output);
        var (w, h, rgba) = PngReader.Read(png);
        return (output, w, h, rgba);
    }

    static string LogPath(string data) => Path.Combine(data, "Logs", "merrowby.log");

    static byte[] ReadLog(string data)
    {
        if (!File.Exists(LogPath(data))) return Array.Empty<byte>();
        using var f = new FileStream(LogPath(data), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var m = new MemoryStream();
        f.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>What the game's log file got during the run: all of it when a script started a new one.</summary>
    static string LogSince(string data, byte[] before)
    {
        var now = ReadLog(data);
        int head = Math.Min(before.Length, 256);
        bool same = now.Length >= before.Length && now.AsSpan(0, head).SequenceEqual(before.AsSpan(0, head));
        return "\n" + System.Text.Encoding.UTF8.GetString(now, same ? before.Length : 0, now.Length - (same ? before.Length : 0));
    }

    /// <summary>The fixtures were saved long ago by the real clock: they start as if the player left just now, so
    /// the comeback gift does not cover the scene a window test is about.</summary>
    static void LeftJustNow(string data)
    {
        var file = Path.Combine(data, SaveProgress.filePath);
        if (!File.Exists(file)) return;
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        json["dateOfExit"] = DatesManager.GetStringFromDateTime(TimeProvider.System.GetLocalNow().DateTime);
        File.WriteAllText(file, json.ToJsonString());
    }
}
