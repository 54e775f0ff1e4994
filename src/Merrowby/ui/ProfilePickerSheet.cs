/*
 * Asks the player to pick or name a local profile, on a canvas built in code for each pick and
 * destroyed with the answer. Pick stores the callback, builds the sheet and sets the time scale to
 * 0; a row, a valid new name, Cancel, Escape or the root's destruction then leads to Answer.
 * Answer clears the state, restores the time scale and calls the callback last. Ticker, a
 * component on the root, passes frame updates and the destroy event to this plain object. Current
 * is shared between instances, so a second sheet is refused while one is up.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Services;
using Merrowby.Platform.Text;
using Merrowby.Platform.Ui;

/// <summary>
/// The local sign-in's own screen over everything: the provider's title, the profiles kept on this machine (a round
/// initials avatar and the name, each a button), "New profile" with a name field, and Cancel. The game behind is
/// paused while it is up. Escape is Cancel on the list and Back on the name field.
/// </summary>
public sealed class ProfilePickerSheet : IProfilePicker
{
    public const int CanvasOrder = AdConsentPanel.CanvasOrder + 1;
    public static readonly Vector2 CardSize = new(1100, 920);
    const float ListWidth = 960f, ListHeight = 500f, RowHeight = 104f, RowStep = 118f;
    static readonly Color Row = new(1f, 0.97f, 0.9f), Grey = new(0.62f, 0.56f, 0.52f), Field = Color.white;
    /// <summary>
    /// AvatarColour picks by hash modulo the length, so adding, removing or reordering colours
    /// changes the avatars of existing profiles.
    /// </summary>
    static readonly Color[] avatarColours =
    {
        new(0.26f, 0.52f, 0.86f), new(0.35f, 0.66f, 0.38f), new(0.86f, 0.45f, 0.38f), new(0.62f, 0.42f, 0.78f),
        new(0.95f, 0.62f, 0.2f), new(0.2f, 0.62f, 0.66f), new(0.8f, 0.36f, 0.56f), new(0.5f, 0.5f, 0.56f),
    };

    sealed class Ticker : Component
    {
        public ProfilePickerSheet? sheet;
        public override void Update() => sheet?.Keys();
        public override void OnDestroy() => sheet?.TakenDown();
    }

    SceneObject? root;
    SceneObject? listView, nameView;
    InputField? nameField;
    TextLabel? problemLabel;
    /// <summary>
    /// Non-null while a pick waits for its answer; Answer empties it before calling it, which is
    /// what makes the callback run once per pick.
    /// </summary>
    Action<ProfilePick>? answer;
    float resumeTo = 1f;

    /// <summary>The sheet on screen, if any (tests answer it).</summary>
    static readonly EngineSlot<ProfilePickerSheet?> CurrentSlot = new();
    public static ProfilePickerSheet? Current { get => CurrentSlot.Value; set => CurrentSlot.Value = value; }
    /// <summary>
    /// Frame on which the sheet last took Escape. It starts at -1, which matches no frame count, so
    /// nothing is claimed before the first press.
    /// </summary>
    static readonly EngineSlot<int> escapeTakenOnFrameSlot = new(() => -1);
    static ref int escapeTakenOnFrame => ref escapeTakenOnFrameSlot.Ref;

    public bool IsShowing => SceneObject.Alive(root) && answer != null;

    public SceneObject? Root => root;

    /// <summary>Escape while the sheet is up (or on the frame it closed it) belongs to the sheet, not to the panels under it.</summary>
    public static bool TakeBackKey() => (Current != null && Current.IsShowing) || escapeTakenOnFrame == Time.frameCount;

    public void Pick(string title, IReadOnlyList<LocalProfile> profiles, Action<ProfilePick> done)
    {
        // Looks at this instance and at the shared Current, since another instance may have the
        // sheet up. The refusal is queued, and the sheet on screen keeps its own callback.
        if (IsShowing || (Current != null && Current.IsShowing))
        {
            Log.Warning("Profile sheet: already up; the second ask is cancelled");
            MainThreadQueue.Post(() => done(ProfilePick.Cancel));
            return;
        }
        // Here done runs inside Pick, before it returns, so a caller cannot count on the answer
        // coming later.
        if (Engine.Current == null)
        {
            Log.Error("Profile sheet: no game to show in; counts as cancelled");
            done(ProfilePick.Cancel);
            return;
        }
        answer = done;
        Build(title, profiles);
        Current = this;
        // Saved before the pause so that Answer puts back what was there: a game already at 0
        // stays paused, one at 1 runs on.
        resumeTo = Time.timeScale;
        Time.timeScale = 0f;
    }

    /// <summary>The answer, once; the sheet comes off and the game resumes before the answer is given.</summary>
    void Answer(ProfilePick pick)
    {
        // The order matters. With answer already null, the OnDestroy that follows from destroying
        // the root finds nothing to do in TakenDown. Calling done last lets the callback open a
        // new sheet, as IsShowing is false by then and Current no longer points here.
        var done = answer;
        if (done == null) return;
        answer = null;
        Time.timeScale = resumeTo;
        if (Current == this) Current = null;
        if (SceneObject.Alive(root)) SceneObject.Destroy(root!);
        root = null;
        done(pick);
    }

    // Taken down by a restart or a scene teardown while up: nothing may wait for ever on it.
    void TakenDown()
    {
        if (answer == null) return;
        Log.Warning("Profile sheet: taken down unanswered; counts as cancelled");
        // The root is already being destroyed, so the reference is dropped first and Answer does
        // not destroy it again.
        root = null;
        Answer(ProfilePick.Cancel);
    }

    void Keys()
    {
        if (!IsShowing) return;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            // Noted before Cancel clears Current: a panel that asks TakeBackKey later in this
            // frame still sees the key as taken, so one press does not close two things.
            escapeTakenOnFrame = Time.frameCount;
            if (nameView!.activeSelf) ShowList();
            else Cancel();
        }
        else if (Input.GetKeyDown(KeyCode.Return) && nameView!.activeSelf) SubmitName();
    }

    public void Cancel() => Answer(ProfilePick.Cancel);

    void ShowList()
    {
        nameField!.DeactivateInputField();
        nameView!.SetActive(false);
        listView!.SetActive(true);
    }

    void ShowNameField()
    {
        listView!.SetActive(false);
        nameView!.SetActive(true);
        problemLabel!.gameObject.SetActive(false);
        nameField!.text = "";
        nameField.ActivateInputField();
    }

    /// <summary>
    /// Runs for OK and for Return. A new profile is answered with a null id and the name CheckName
    /// hands back; a picked row is the reverse, an id and a null name. A refused name keeps the
    /// sheet up and shows the reason.
    /// </summary>
    void SubmitName()
    {
        var problem = LocalProfiles.CheckName(nameField!.text, out string name);
        if (problem == ProfileNameProblem.None) { Answer(new ProfilePick(null, name)); return; }
        problemLabel!.gameObject.SetActive(true);
        problemLabel.GetComponent<LocalizedText>()!.term = problem switch
        {
            ProfileNameProblem.TooLong => "Social/ProfileSheetNameTooLong",
            ProfileNameProblem.BadCharacter => "Social/ProfileSheetNameBadCharacter",
            _ => "Social/ProfileSheetNameEmpty",
        };
        nameField.ActivateInputField();
    }

    /// <summary>
    /// An empty result means the title has no term here; Build then shows the title text itself,
    /// untranslated.
    /// </summary>
    static string TitleTerm(string title) => title switch
    {
        LocalFacebookSdk.SheetTitle => "Social/ProfileSheetFacebookTitle",
        LocalPlayGames.SheetTitle => "Social/ProfileSheetGoogleTitle",
        _ => "",
    };

    void Build(string title, IReadOnlyList<LocalProfile> profiles)
    {
        PanelArt.RegisterAll();
        root = new SceneObject("ProfilePickerSheet");
        Ui.Canvas(root, CanvasOrder);
        // Keeps the sheet through a scene load, so the pending pick is not cancelled by one.
        SceneObject.DontDestroyOnLoad(root);
        root.AddComponent<Ticker>().sheet = this;
        // Takes every tap meant for the game behind.
        var backdrop = Ui.Image("Backdrop", root.transform, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.7f));
        backdrop.rectTransform.StretchToParent();
        var card = Ui.Image("Card", root.transform, Vector2.Zero, CardSize, PanelArt.Cream, "rounded");
        var t = card.transform;
        var ribbon = Ui.Image("Header", t, new Vector2(0, CardSize.Y / 2f - 70f), new Vector2(CardSize.X - 120f, 110f), PanelArt.Ribbon, "rounded");
        string term = TitleTerm(title);
        var heading = PanelArt.OutlinedLabel("Title", ribbon.transform, Vector2.Zero, new Vector2(CardSize.X - 200f, 96f), term.Length > 0 ? term : title, 56, term.Length > 0);
        heading.FitOnOneLine(24f);

        // List and name entry lie over the same card area and are shown by turns; both are built
        // up front, so ShowList and ShowNameField just switch them.
        listView = Ui.Element("List", t, Vector2.Zero, CardSize).gameObject;
        BuildList(listView.transform, profiles);
        var newProfile = Ui.Button("NewProfileButton", listView.transform, new Vector2(-250, -CardSize.Y / 2f + 90f), new Vector2(440, 110), PanelArt.Green, "Social/ProfileSheetNewProfile");
        newProfile.onClick.AddListener(ShowNameField);
        var cancel = Ui.Button("CancelButton", listView.transform, new Vector2(250, -CardSize.Y / 2f + 90f), new Vector2(440, 110), Grey, "Social/ProfileSheetCancel", closing: true);
        cancel.onClick.AddListener(Cancel);

        nameView = Ui.Element("NameEntry", t, Vector2.Zero, CardSize).gameObject;
        BuildNameEntry(nameView.transform);
        nameView.SetActive(false);
    }

    void BuildList(Transform parent, IReadOnlyList<LocalProfile> profiles)
    {
        var view = Ui.Image("Profiles", parent, new Vector2(0, 40), new Vector2(ListWidth + 20f, ListHeight), new Color(0, 0, 0, 0.04f), "rounded");
        // Each row takes 118, and 14 is added for margins. Four profiles need 486, so the content
        // stays at the view's 500; five need 604, more than the view, and the list can scroll.
        var scroll = Ui.VerticalList(view.gameObject, "Content", Math.Max(ListHeight, profiles.Count * RowStep + 14f), out var content);
        if (profiles.Count == 0)
        {
            var none = Ui.Label("NoProfiles", view.transform, Vector2.Zero, new Vector2(ListWidth - 40f, 120), "Social/ProfileSheetNoProfiles", 44, PanelArt.Ink);
            none.raycastTarget = false;
            none.FitOnOneLine(24f);
        }
        for (int i = 0; i < profiles.Count; i++)
        {
            var p = profiles[i];
            var img = Ui.Image("Profile" + i, content.transform, Vector2.Zero, new Vector2(ListWidth - 20f, RowHeight), Row, "rounded");
            var r = img.rectTransform;
            // Anchored to the content's top edge, so rows keep their place however tall it grows.
            // Row 0 is centred at -10 - 52 = -62, row 1 at -180.
            r.anchorMin = r.anchorMax = new Vector2(0.5f, 1f);
            r.anchoredPosition = new Vector2(0, -10f - RowHeight / 2f - i * RowStep);
            var b = Ui.Acknowledged(img.gameObject.AddComponent<Button>());
            b.targetGraphic = img;
            string id = p.Id;
            b.onClick.AddListener(() => Answer(new ProfilePick(id, null)));
            // Left edge of the 940 wide row, -470. The avatar is centred at -404 and ends at -362;
            // the name, 740 wide and centred at 40, starts at -330 and so clears it.
            float left = -(ListWidth - 20f) / 2f;
            var avatar = Ui.Image("Avatar", img.transform, new Vector2(left + 66f, 0), new Vector2(84, 84), AvatarColour(p.Id), "circle");
            avatar.raycastTarget = false;
            var initials = Ui.Label("Initials", avatar.transform, Vector2.Zero, new Vector2(76, 60), Initials(p.Name), 40, Color.white, translate: false);
            initials.raycastTarget = false;
            initials.richText = false;
            initials.FitOnOneLine(20f);
            var name = Ui.Label("Name", img.transform, new Vector2(left + 140f + 370f, 0), new Vector2(740, 80), p.Name, 48, PanelArt.Ink, translate: false);
            name.raycastTarget = false;
            name.richText = false;
            name.alignment = TextAlignment.Left;
            // Up to 24 wide letters: shrunk onto the row rather than cut.
            name.FitOnOneLine(20f);
        }
    }

    void BuildNameEntry(Transform parent)
    {
        var prompt = Ui.Label("Prompt", parent, new Vector2(0, 220), new Vector2(CardSize.X - 160f, 80), "Social/ProfileSheetNamePrompt", 48, PanelArt.Ink);
        prompt.FitOnOneLine(24f);
        var box = Ui.Image("NameField", parent, new Vector2(0, 90), new Vector2(820, 120), Field, "rounded");
        var text = Ui.Label("Text", box.transform, Vector2.Zero, new Vector2(780, 90), "", 52, PanelArt.Ink, translate: false);
        text.alignment = TextAlignment.Left;
        text.FitOnOneLine(20f);
        text.raycastTarget = false;
        var hint = Ui.Label("Placeholder", box.transform, Vector2.Zero, new Vector2(780, 90), "Social/ProfileSheetNamePlaceholder", 48, new Color(0.6f, 0.56f, 0.52f));
        hint.alignment = TextAlignment.Left;
        hint.raycastTarget = false;
        hint.FitOnOneLine(24f);
        nameField = box.gameObject.AddComponent<InputField>();
        nameField.textComponent = text;
        nameField.placeholder = hint;
        nameField.caretColor = PanelArt.Ink;
        nameField.characterLimit = LocalProfiles.MaxNameLength;
        // Returning '\0' drops the character. Letters and digits of any script pass, so é is
        // accepted and a hyphen is not; CheckName still judges the whole name on submit.
        nameField.onValidateInput = static (_, _, c) => char.IsLetterOrDigit(c) || c == ' ' ? c : '\0';
        var rule = Ui.Label("Rule", parent, new Vector2(0, -10), new Vector2(CardSize.X - 160f, 60), "Social/ProfileSheetNameRule", 36, PanelArt.Ink);
        rule.FitOnOneLine(20f);
        problemLabel = Ui.Label("Problem", parent, new Vector2(0, -100), new Vector2(CardSize.X - 160f, 70), "Social/ProfileSheetNameEmpty", 40, PanelArt.Red);
        problemLabel.FitOnOneLine(20f);
        var back = Ui.Button("BackButton", parent, new Vector2(-250, -CardSize.Y / 2f + 90f), new Vector2(440, 110), Grey, "Social/ProfileSheetBack", closing: true);
        back.onClick.AddListener(ShowList);
        var ok = Ui.Button("OkButton", parent, new Vector2(250, -CardSize.Y / 2f + 90f), new Vector2(440, 110), PanelArt.Green, "Social/ProfileSheetOk");
        ok.onClick.AddListener(SubmitName);
    }

    /// <summary>The first letters of the first two words, capitals.</summary>
    public static string Initials(string name)
    {
        // start means that the next character opens a word. "anna maria lee" gives AM, since n < 2
        // ignores the third word and keeps the write inside the buffer; a run of spaces counts as
        // one gap, and an empty or all-space name gives "?".
        Span<char> two = stackalloc char[2];
        int n = 0;
        bool start = true;
        foreach (char c in name)
        {
            if (c == ' ') { start = true; continue; }
            if (start && n < 2) two[n++] = char.ToUpperInvariant(c);
            start = false;
        }
        return n == 0 ? "?" : new string(two[..n]);
    }

    // A stable colour per id, the same on every run and every device.
    static Color AvatarColour(string id)
    {
        // FNV-1a over the id's characters; string.GetHashCode would not do, as .NET varies it
        // between runs. The multiplication wraps at 32 bits, and the unsigned remainder stays
        // within 0 to 7.
        uint h = 2166136261;
        foreach (char c in id) h = (h ^ c) * 16777619;
        return avatarColours[h % (uint)avatarColours.Length];
    }
}
