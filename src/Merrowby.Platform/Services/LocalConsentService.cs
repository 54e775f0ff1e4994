using System.Globalization;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Newtonsoft.Json;

namespace Merrowby.Platform.Services;

/// <summary>
/// The desktop's own consent: the question is asked once through the game's panel and the answer is kept in the
/// data folder. Either answer lets ads play ("no" only stops them being personalised). Callbacks come on the next
/// frame of the engine it was made on.
/// </summary>
public sealed class LocalConsentService : IConsentService
{
    public const string ConsentFile = "ads/consent.json";

    sealed class ConsentRecord
    {
        public bool answered;
        public bool personalised;
        public string time = "";
    }

    readonly Engine engine;
    ConsentRecord? record;
    bool loaded, asking;
    readonly List<Action<string?>> waiting = new();

    /// <summary>What asks the player; with none the form reports an error and the question stays open.</summary>
    public IConsentPresenter? Presenter { get; set; }

    public LocalConsentService(Engine engine) { this.engine = engine; }

    /// <summary>The answer kept: true when the player said yes, false for "no thanks", null before any answer.</summary>
    public bool? Personalised { get { Load(); return record?.answered == true ? record.personalised : null; } }

    public void RequestInfoUpdate(Action<string?> done)
    {
        Load();
        engine.Post(() => done(null));
    }

    public void LoadAndShowFormIfRequired(Action<string?> dismissed)
    {
        Load();
        if (record?.answered == true)
        {
            engine.Post(() => dismissed(null));
            return;
        }
        waiting.Add(dismissed);
        if (asking) return;
        if (Presenter == null || !Presenter.Ask(Answered))
        {
            const string why = "the consent question could not be shown";
            Log.Warning($"Consent: {why}");
            Finish(why);
            return;
        }
        asking = true;
    }

    public bool CanRequestAds() { Load(); return record?.answered == true; }

    void Answered(bool yes)
    {
        if (!asking) return;
        asking = false;
        record = new ConsentRecord { answered = true, personalised = yes, time = Clock.NowOffset.ToString("o", CultureInfo.InvariantCulture) };
        var w = SafeFile.Write(ConsentFile, JsonConvert.SerializeObject(record, Formatting.Indented));
        // The answer holds for this run either way; unsaved, the question comes back at the next start.
        if (!w.Ok) Log.Error($"Consent: the answer could not be kept ({w.Error}); it holds until the game closes");
        Log.Info(yes ? "Consent: ads may be personalised" : "Consent: ads are not personalised");
        Finish(null);
    }

    void Finish(string? error)
    {
        var calls = waiting.ToArray();
        waiting.Clear();
        foreach (var c in calls) engine.Post(() => c(error));
    }

    void Load()
    {
        if (loaded) return;
        loaded = true;
        var r = SafeFile.Read(ConsentFile, out var text, static t => JsonRecords.FromJson<ConsentRecord>(t) != null);
        if (r.Error == FileError.NotFound) return;
        record = r.Ok ? JsonRecords.FromJson<ConsentRecord>(text) : null;
        if (record == null) Log.Error($"Consent: the kept answer \"{ConsentFile}\" could not be read; the question will be asked again");
    }
}
