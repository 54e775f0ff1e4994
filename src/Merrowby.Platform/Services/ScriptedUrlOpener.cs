namespace Merrowby.Platform.Services;

/// <summary>The tests' opener: records every address it is asked to open; can fail.</summary>
public sealed class ScriptedUrlOpener : IUrlOpener
{
    public readonly List<string> Opened = new();
    public bool Fail;

    public bool Open(string url)
    {
        if (Fail) return false;
        if (!LocalUrlOpener.Allowed(url, out _)) return false;
        Opened.Add(url);
        return true;
    }
}
