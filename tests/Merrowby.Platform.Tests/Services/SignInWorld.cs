using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Tests.Storage;
using Microsoft.Extensions.Time.Testing;

namespace Merrowby.Platform.Tests.Services;

/// <summary>The player's side of the profile sheet, scripted: each answer is given at once, or held until told.</summary>
public sealed class ScriptedPicker : IProfilePicker
{
    public readonly Queue<ProfilePick> Answers = new();
    public readonly List<(string Title, IReadOnlyList<LocalProfile> Profiles)> Shown = new();
    public Action<ProfilePick>? Pending;

    public void Pick(string title, IReadOnlyList<LocalProfile> profiles, Action<ProfilePick> done)
    {
        Shown.Add((title, profiles));
        if (Answers.Count > 0) done(Answers.Dequeue());
        else Pending = done;
    }
}

/// <summary>A headless engine with a test clock over a temporary data folder and a store folder beside it.</summary>
public sealed class SignInWorld : IDisposable
{
    public readonly TempDataFolder Data = new();
    public readonly string StoreDir = Path.Combine(Path.GetTempPath(), "merrowby-store-" + Guid.NewGuid().ToString("N"));
    public readonly FakeTimeProvider Clock = new(new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero));
    public readonly HeadlessHost Host;
    public readonly StoreFolder Store;
    public readonly ProviderTokens Tokens;
    public readonly ScriptedPicker Picker = new();
    public readonly LogCapture Logs = new();

    public SignInWorld()
    {
        Host = HeadlessHost.Create(Clock);
        Host.Engine.MakeCurrent();
        MainThreadQueue.Attach(Host.Engine);
        Store = new StoreFolder(StoreDir);
        Tokens = new ProviderTokens(Store);
    }

    public LocalFacebookSdk Facebook(bool initFails = false) => new(new LocalProfiles(Store), Tokens, Picker, initFails);

    public LocalPlayGames PlayGames() => new(new LocalProfiles(Store), Tokens, Picker);

    /// <summary>A Facebook stand-in initialised, as the game does at start.</summary>
    public LocalFacebookSdk StartedFacebook(List<bool>? shown = null)
    {
        var fb = Facebook();
        fb.Init(() => { }, v => shown?.Add(v));
        Host.Step();
        return fb;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Every file of the data folder, for what must never be kept there.</summary>
    public string AllDataText() => string.Concat(Directory.Exists(Data.Dir)
        ? Directory.EnumerateFiles(Data.Dir, "*", SearchOption.AllDirectories).Select(File.ReadAllText)
        : Array.Empty<string>());

    public void Dispose()
    {
        Logs.Dispose();
        MainThreadQueue.Detach(Host.Engine);
        Data.Dispose();
        try { Directory.Delete(StoreDir, true); } catch (IOException) { }
    }
}
