namespace Merrowby.Platform.Services;

public sealed partial class ServiceSettings
{
    /// <summary>The store folder the backend, the tree and the local profiles share; empty means the data folder's
    /// "backend/", a relative one lies inside the data folder. Two data folders naming one store share accounts.</summary>
    public string BackendDir = "";
    /// <summary>Facebook's initialisation fails, to play the game without Facebook.</summary>
    public bool FacebookInitFails;
    /// <summary>What a hosted provider would need; the local stand-ins need none.</summary>
    public Secret FacebookAppId = Secret.Empty;
    public Secret GoogleClientId = Secret.Empty;
    public Secret BackendApiKey = Secret.Empty;

    static void LoadAccounts(ServiceSettings s, Dictionary<string, string> values)
    {
        s.BackendDir = Checked(values, "backendDir", IsFolderName, "is not a folder name").Reveal();
        string fails = Checked(values, "facebookInitFails", v => v is "true" or "false" or "1" or "0", "is not true or false").Reveal();
        s.FacebookInitFails = fails is "true" or "1";
        s.FacebookAppId = Checked(values, "facebookAppId", IsToken, "is not a plain token");
        s.GoogleClientId = Checked(values, "googleClientId", IsToken, "is not a plain token");
        s.BackendApiKey = Checked(values, "backendApiKey", IsToken, "is not a plain token");
    }

    static bool IsFolderName(string v)
    {
        if (v.Length > 1024) return false;
        foreach (char c in v) if (char.IsControl(c)) return false;
        return v.IndexOfAny(Path.GetInvalidPathChars()) < 0;
    }
}
