/// <summary>
/// Takes all its widgets from the small notice base and adds none.
/// </summary>
public sealed class CannotSendMoreLivesAccessor : LifeRequestsNoticeAccessor { }
