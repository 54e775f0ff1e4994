/// <summary>
/// Gives the friend picker's widgets and row clearing a type of their own.
/// </summary>
public sealed class AskForLivesPanelAccessor : FriendPickerAccessor { }
