using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// Shows the signed-in account's id in a label (the settings panel's user-id line). The text starts at 15 % of
/// the line: the label is laid out with that indent, since the text layer has no position tag.
/// </summary>
public class FirebaseIDGetter : Component
{
    public const float IndentShare = 0.15f;

    public TextLabel? idText;
    bool subscribed;

    public override void Start()
    {
        idText ??= GetComponent<TextLabel>();
        Indent();
        var cloud = FirebaseManager.instance;
        if (cloud?.user != null) Show(cloud.GetUserID());
        SocialEventsManager.OnSocialSignIn += PrintUserID;
        SocialEventsManager.OnSignInServicesDisconnected += SocialLogout;
        subscribed = true;
    }

    public override void OnDestroy()
    {
        if (!subscribed) return;
        SocialEventsManager.OnSocialSignIn -= PrintUserID;
        SocialEventsManager.OnSignInServicesDisconnected -= SocialLogout;
        subscribed = false;
    }

    public void PrintUserID(ISocialSignInInfo info) => Show(FirebaseManager.instance?.GetUserID());

    public void SocialLogout()
    {
        if (idText != null) idText.text = "";
    }

    void Show(string? id)
    {
        if (idText != null) idText.text = ShownAccountText.Of(id);
    }

    // Left-aligned from 15 % of the label's own width.
    void Indent()
    {
        if (idText == null) return;
        idText.alignment = Merrowby.Platform.Text.TextAlignment.Left;
        var rt = idText.rectTransform;
        float w = rt.sizeDelta.X, indent = w * IndentShare;
        rt.sizeDelta = new System.Numerics.Vector2(w - indent, rt.sizeDelta.Y);
        rt.anchoredPosition += new System.Numerics.Vector2(indent / 2f, 0);
    }
}
