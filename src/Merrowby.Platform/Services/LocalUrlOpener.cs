using System.Diagnostics;
using System.Globalization;
using System.Text;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Platform.Services;

/// <summary>
/// Opens https, http and mailto addresses with the operating system's handler and nothing else. A mail that no
/// handler takes is written to the data folder instead, and the player is told where.
/// </summary>
public sealed class LocalUrlOpener : IUrlOpener
{
    public const string MailFolder = "support";

    /// <summary>Hands an address to the system; true when a handler took it. Runs off the frame.</summary>
    readonly Func<string, bool> shellOpen;
    /// <summary>Told (on the main thread) the data-folder path of a mail kept as a file.</summary>
    public Action<string>? MailKept;

    public LocalUrlOpener(Func<string, bool>? shellOpen = null) { this.shellOpen = shellOpen ?? ShellOpen; }

    public static bool Allowed(string url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(url) || url.Length > 4096) return false;
        foreach (char c in url) if (char.IsControl(c) || c == ' ') return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri)) return false;
        return uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeMailto;
    }

    public bool Open(string url)
    {
        if (!Allowed(url, out var uri))
        {
            Log.Warning("Links: an address that is not https, http or mailto was refused");
            return false;
        }
        bool mail = uri!.Scheme == Uri.UriSchemeMailto;
        // Taken here: the engine and its clock belong to the main thread.
        var engine = Engine.Current;
        var now = Clock.UtcNow;
        // A handler can take seconds to start; the frame never waits on it.
        Task.Run(() =>
        {
            bool taken;
            try { taken = shellOpen(url); }
            catch (Exception e) { Log.Warning($"Links: the system could not open the {uri.Scheme} address ({e.Message})"); taken = false; }
            if (taken || !mail) return;
            string? rel = KeepMail(url, now);
            if (rel == null) return;
            if (engine != null) engine.Post(() => MailKept?.Invoke(rel));
            else MailKept?.Invoke(rel);
        });
        return true;
    }

    /// <summary>Writes the mail as text; its data-folder path, or null when it could not be written.</summary>
    public static string? KeepMail(string mailto, DateTime utc)
    {
        ReadMailto(mailto, out var to, out var subject, out var body);
        string rel = $"{MailFolder}/mail-{utc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}.txt";
        var text = new StringBuilder()
            .Append("To: ").Append(to).Append('\n')
            .Append("Subject: ").Append(subject).Append("\n\n")
            .Append(body).ToString();
        var r = SafeFile.Write(rel, text);
        if (!r.Ok)
        {
            Log.Error($"Links: no mail program took the support mail and it could not be kept ({r.Error})");
            return null;
        }
        Log.Info($"Links: no mail program took the support mail; it is kept as {rel} in the data folder");
        return rel;
    }

    /// <summary>The recipient, subject and body of a mailto address, decoded.</summary>
    public static void ReadMailto(string mailto, out string to, out string subject, out string body)
    {
        subject = body = "";
        string rest = mailto.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) ? mailto[7..] : mailto;
        int q = rest.IndexOf('?');
        to = Uri.UnescapeDataString(q < 0 ? rest : rest[..q]);
        if (q < 0) return;
        foreach (var part in rest[(q + 1)..].Split('&'))
        {
            int eq = part.IndexOf('=');
            if (eq < 0) continue;
            string key = part[..eq], value = Uri.UnescapeDataString(part[(eq + 1)..]);
            if (key.Equals("subject", StringComparison.OrdinalIgnoreCase)) subject = value;
            else if (key.Equals("body", StringComparison.OrdinalIgnoreCase)) body = value;
        }
    }

    static bool ShellOpen(string url)
    {
        // The address goes as one argument to the system's opener, never through a shell.
        var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo(url) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(url);
        using var p = Process.Start(psi);
        if (p == null) return false;
        if (OperatingSystem.IsWindows()) return true;
        if (!p.WaitForExit(15000)) return true;
        return p.ExitCode == 0;
    }
}
