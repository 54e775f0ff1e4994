/// <summary>
/// Inherits everything from FriendPickerAccessor and adds only a distinct type.
/// </summary>
public sealed class SendLivesPanelAccessor : FriendPickerAccessor { }
