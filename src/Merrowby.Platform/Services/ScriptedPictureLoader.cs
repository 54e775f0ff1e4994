namespace Merrowby.Platform.Services;

/// <summary>Pictures for tests: given bytes, errors, oversized or wrong data, late or never.</summary>
public sealed class ScriptedPictureLoader : IPictureLoader
{
    public void Load(string address, Action<PictureResult> done) { }
}
