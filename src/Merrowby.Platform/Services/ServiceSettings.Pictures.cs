namespace Merrowby.Platform.Services;

public sealed partial class ServiceSettings
{
    /// <summary>Friends' pictures may come from the web (https, from <see cref="PictureHosts"/> only); off, no web request is made.</summary>
    public bool PicturesOnline;
    /// <summary>The host names web pictures may come from, lower-case; none means none.</summary>
    public List<string> PictureHosts = new();

    static void LoadPictures(ServiceSettings s, Dictionary<string, string> values)
    {
        string online = Checked(values, "picturesOnline", v => v is "true" or "false" or "1" or "0", "is not true or false").Reveal();
        s.PicturesOnline = online is "true" or "1";
        string hosts = Checked(values, "pictureHosts", IsHostList, "is not a comma-separated list of host names").Reveal();
        foreach (var h in hosts.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            s.PictureHosts.Add(h.ToLowerInvariant());
    }

    static bool IsHostList(string v)
    {
        if (v.Length > 2048) return false;
        foreach (var h in v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (Uri.CheckHostName(h) is not (UriHostNameType.Dns or UriHostNameType.IPv4)) return false;
        return true;
    }
}
