using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// A text that opens one of the game's own web pages. It is a real button, so a panel, a blocker or the loading
/// image in front of it takes the press instead. The addresses are fixed here, never read from content or remote data.
/// </summary>
public class URLOpenerOnTapText : Component
{
    public enum Page { Terms, Privacy }

    public const string TermsUrl = "https://merrowby.example/terms";
    public const string PrivacyUrl = "https://merrowby.example/privacy";

    public Page page;
    public TextLabel? text;
    public Button? button;

    public string url => page == Page.Privacy ? PrivacyUrl : TermsUrl;

    public static URLOpenerOnTapText Attach(TextLabel label, Page page)
    {
        var o = label.gameObject.AddComponent<URLOpenerOnTapText>();
        o.page = page;
        o.Wire();
        return o;
    }

    public override void Awake() => Wire();

    void Wire()
    {
        if (button != null) return;
        text ??= gameObject.GetComponent<TextLabel>();
        if (text == null) return;
        text.raycastTarget = true;
        button = Ui.Acknowledged(gameObject.AddComponent<Button>());
        button.targetGraphic = text;
        button.onClick.AddListener(Open);
    }

    public void Open() => Application.OpenURL(url);
}
