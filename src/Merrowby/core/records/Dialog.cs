public enum Character { Ziza = 0, Mother = 1, Father = 2, Friend = 3, None = 4 }

public enum CharacterEmotion { Neutral = 0, Thinking = 1, WellDone = 2, Eureka = 3, Phone = 4, Enthusiastic = 5, Sad = 6, PhoneSad = 7 }

public class DialogLine
{
    public Character character = Character.Ziza;
    public string sentence = "";
    public CharacterEmotion emotion = CharacterEmotion.Neutral;
}

/// <summary>The lines of a conversation, in order, and what the cafe does when it ends.</summary>
public class Dialog
{
    public const string AddressPrefix = "Assets/Hollowmere/Dialogs/";

    public string name = "";
    public bool canBePassed = true;
    public bool showUIAfterEnd = true;
    public bool unlockUIAfterEnd = true;
    public List<DialogLine> dialogLines = new();

    /// <summary>The speakers other than Ziza in order of first appearance; [None] when she talks alone.</summary>
    public List<Character> GetOtherCharactersInDialog()
    {
        var others = new List<Character>();
        foreach (var l in dialogLines)
            if (l.character != Character.Ziza && l.character != Character.None && !others.Contains(l.character)) others.Add(l.character);
        if (others.Count == 0) others.Add(Character.None);
        return others;
    }

    public Character GetFirstSpeakingCharacter() => dialogLines.Count > 0 ? dialogLines[0].character : Character.Ziza;

    public Character GetFirstSpeakingNotMainCharacter()
    {
        foreach (var l in dialogLines) if (l.character != Character.Ziza && l.character != Character.None) return l.character;
        return Character.None;
    }

    /// <summary>A dialog record by name; none (logged) when it is missing, unreadable or has no line.</summary>
    public static Dialog? Load(string name)
    {
        string address = AddressPrefix + name + ".asset";
        var d = Merrowby.Platform.Content.Content.Exists(address) ? Merrowby.Platform.Content.Content.Read<Dialog>(address) : null;
        if (d == null) { Merrowby.Platform.Log.Error($"Dialog {name}: no readable record at {address}."); return null; }
        if (d.dialogLines.Count == 0) { Merrowby.Platform.Log.Error($"Dialog {name}: no line."); return null; }
        if (d.name.Length == 0) d.name = name;
        return d;
    }
}

public class StringInt
{
    public string key = "";
    public int value;
}

/// <summary>Which first-time-user step a dialog line stands for.</summary>
public class FTUEKeys
{
    public List<StringInt> pairs = new();
}
