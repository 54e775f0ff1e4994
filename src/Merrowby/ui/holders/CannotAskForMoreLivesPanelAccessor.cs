/// <summary>
/// Gives the small notice's card and two buttons a type of their own.
/// </summary>
public sealed class CannotAskForMoreLivesPanelAccessor : LifeRequestsNoticeAccessor { }
