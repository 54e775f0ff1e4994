/// <summary>
/// Describes authored animation steps as data: the enums list the choices, and AnimationData
/// gathers one step's choices in public fields. It contains no behaviour, so a step means only what
/// its reader makes of the values. The initialisers supply the value of a field that the authored
/// data leaves out.
/// </summary>
public enum CharacterOrientation { FrontLeft = 0, FrontRight = 1, BackLeft = 2, BackRight = 3 }
public enum AnimatedObject { None = 0, TaskSprites = 1, MainCharacter = 2, MomentarySprites = 3, Letter = 4 }
public enum AnimationType { Appear = 0, PunchScale = 1, Fade = 2, Walk = 3, Work = 4, Idle = 5, Pad = 6, Sit = 7, Think = 8, Talk = 9, Conversation = 10, Sequence = 11, CinemaViewers = 12 }
public enum EndPosition { TaskInteractableTile = 0, Entrance = 1, Random = 2, OutsideShop = 3 }
public enum ConversationCharacter { Ziza = 0, Zorir = 1 }
public enum ThoughtType { Random = 0, Showcase = 1, Product = 2, Chair = 3, Pay = 4 }

/// <summary>One authored animation step of a task or a story step.</summary>
public class AnimationData
{
    public AnimatedObject animatedObject = AnimatedObject.None;
    public AnimationType animationType = AnimationType.Appear;
    public EndPosition endPosition = EndPosition.TaskInteractableTile;
    /// <summary>
    /// Defaults to true, as hideDialog does, while the other flags default to false; a step has to
    /// say false explicitly to turn these two off.
    /// </summary>
    public bool showUIAfterEnd = true;
    public string? smallText;
    public bool back;
    public ThoughtType thoughtType = ThoughtType.Random;
    public int zone;
    public ConversationCharacter secondCharacter = ConversationCharacter.Ziza;
    /// <summary>
    /// The converter applies to this field alone, and a step without a dialog keeps null.
    /// </summary>
    [Newtonsoft.Json.JsonConverter(typeof(DialogByName))] public Dialog? dialog;
    public bool mainCharacterWalks;
    public bool secondCharacterWalks;
    public CharacterOrientation mainCharacterOrientation = CharacterOrientation.FrontLeft;
    public CharacterOrientation secondCharacterOrientation = CharacterOrientation.FrontLeft;
    public bool showTransition;
    public bool hideDialog = true;
    /// <summary>
    /// Starts as an empty list, so a step that names no sprites can still be enumerated.
    /// </summary>
    public List<string> momentarySprites = new();
    public int momentarySpritesSortingOrder;
    public float stepDuration;
    public bool clientsMustStay;
    /// <summary>
    /// Starts at 1, not the usual 0 for an integer, so an unset step has a group size of one.
    /// </summary>
    public int separateEveryNSprites = 1;
}
