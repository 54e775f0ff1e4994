using System.Text;
using Merrowby.Platform;
using Merrowby.Platform.Device;
using Merrowby.Platform.Services;

/// <summary>The support mail the player's mail program opens with: recipient from the settings, the install id in the body.</summary>
public static class SupportMail
{
    public const string Subject = "[Merrowby] Support Required";
    public const string Footer = "--- PLEASE DO NOT REMOVE THE AUTO GENERATED TEXT ABOVE ---";

    /// <summary>A recipient that cannot add parameters or break out of the address: one @, nothing encoded, no spaces.</summary>
    public static bool IsPlainAddress(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 254) return false;
        foreach (char c in address)
            if (c is '?' or '&' or '%' or ' ' or '/' or ':' or '#' || char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        int at = address.IndexOf('@');
        return at > 0 && at == address.LastIndexOf('@') && at < address.Length - 1;
    }

    /// <summary>The rate-us flow's body: the install id and the footer.</summary>
    public static string RateUsBody(string installId) => "My ID: " + installId + "\n" + Footer + "\n";

    /// <summary>The settings panel's body: the install id and what the machine is.</summary>
    public static string SettingsBody(string installId) =>
        SettingsBody(installId, DeviceInfo.OperatingSystem, System.Runtime.InteropServices.RuntimeInformation.OSDescription,
            DeviceInfo.DeviceType, DeviceInfo.DeviceModel);

    public static string SettingsBody(string installId, string os, string osVersion, string deviceType, string deviceModel) => new StringBuilder()
        .Append("UID: ").Append(installId).Append('\n')
        .Append("OS: ").Append(os).Append('\n')
        .Append("OS VERSION: ").Append(osVersion).Append('\n')
        .Append("DEVICE TYPE: ").Append(deviceType).Append('\n')
        .Append("DEVICE MODEL: ").Append(deviceModel).Append('\n')
        .Append(Footer).Append('\n').ToString();

    /// <summary>The mailto address, subject and body percent-encoded; null when the recipient is not a plain address.</summary>
    public static string? Mailto(string recipient, string body)
    {
        if (!IsPlainAddress(recipient)) return null;
        return "mailto:" + recipient + "?subject=" + Uri.EscapeDataString(Subject) + "&body=" + Uri.EscapeDataString(body);
    }

    /// <summary>Hands the mail to the system; logs and does nothing without a plain support address or an opener.</summary>
    public static bool Send(string body) => SendTo(ServiceSettings.Current.SupportRecipient, body);

    public static bool SendTo(string recipient, string body)
    {
        var url = Mailto(recipient, body);
        if (url == null)
        {
            Log.Warning("Support mail: no plain support address is set; no mail is opened");
            return false;
        }
        var urls = GameServices.Urls;
        if (urls == null)
        {
            Log.Warning("Support mail: no address opener; no mail is opened");
            return false;
        }
        if (urls.Open(url)) return true;
        Log.Warning("Support mail: the mail could not be opened");
        return false;
    }
}
