using System.Diagnostics.CodeAnalysis;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Host;
using Merrowby.Platform.Text;

namespace Merrowby.Platform.Ui;

/// <summary>
/// Shows a translation term on the label of its object and translates it again when the language changes.
/// Parameter values (a player's name) are escaped, so they show as written and can never become tags.
/// </summary>
public sealed class LocalizedText : Component
{
    private string termV = "";
    private readonly Dictionary<string, string> parameters = new();
    private EscapedParameters escaped;
    private bool listening;

    public LocalizedText() { escaped = new EscapedParameters(this); }

    public string term
    {
        get => termV;
        set { termV = value ?? ""; Refresh(); }
    }

    public TextLabel? target { get; set; }

    public void SetTerm(string newTerm) => term = newTerm;

    public void SetParameter(string name, string value)
    {
        parameters[name] = value ?? "";
        Refresh();
    }

    public void ClearParameters() { parameters.Clear(); Refresh(); }

    public override void Awake()
    {
        // A clone starts unsubscribed, with parameters of its own.
        listening = false;
        escaped = new EscapedParameters(this);
        target ??= gameObject.GetComponent<TextLabel>();
    }

    public override void OnEnable()
    {
        if (!listening) { Localization.LanguageChanged += Refresh; listening = true; }
        Refresh();
    }

    public override void OnDisable()
    {
        if (listening) { Localization.LanguageChanged -= Refresh; listening = false; }
    }

    public override void OnDestroy() => OnDisable();

    /// <summary>Translates the term now; an untranslated term shows as itself.</summary>
    public void Refresh()
    {
        if (target == null || owner == null || termV.Length == 0) return;
        string? t = Localization.Translate(termV, escaped);
        if (t == null)
        {
            Log.Once("term:" + termV, LogLevel.Warning, $"No translation for \"{termV}\"");
            t = RichText.Escape(termV);
        }
        target.text = t;
    }

    /// <summary>Own parameters first, then the game's parameter sources; every value escaped.</summary>
    private sealed class EscapedParameters : IReadOnlyDictionary<string, string>
    {
        private readonly LocalizedText owner;
        private bool asking;
        public EscapedParameters(LocalizedText owner) { this.owner = owner; }

        public bool TryGetValue(string key, [MaybeNullWhen(false)] out string value)
        {
            if (owner.parameters.TryGetValue(key, out var own)) { value = RichText.Escape(own); return true; }
            value = null;
            if (asking) return false;
            asking = true;
            try
            {
                // The service keeps unknown names as written, so a changed result means a source knew it.
                string probe = "{[" + key + "]}";
                string filled = Localization.Service.ApplyParameters(probe);
                if (filled == probe) return false;
                value = RichText.Escape(filled);
                return true;
            }
            finally { asking = false; }
        }

        public string this[string key] => TryGetValue(key, out var v) ? v : throw new KeyNotFoundException(key);
        public IEnumerable<string> Keys => owner.parameters.Keys;
        public IEnumerable<string> Values => owner.parameters.Values;
        public int Count => owner.parameters.Count;
        public bool ContainsKey(string key) => TryGetValue(key, out _);
        public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => owner.parameters.GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
