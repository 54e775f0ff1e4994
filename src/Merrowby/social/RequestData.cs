/// <summary>One life request as it travels through the tree.</summary>
public class RequestData
{
    public string RequestID { get; set; } = "";
    public DateTime RequestTime { get; set; }
    public string SenderID { get; set; } = "";
    public string? SenderName { get; set; }
    public RequestType RequestType { get; set; }

    /// <summary>
    /// Two requests are equal when their ids match exactly, whatever their time, sender or type; a
    /// subclass instance does not equal a base one.
    /// </summary>
    public override bool Equals(object? obj) => obj is RequestData r && obj.GetType() == GetType() && string.Equals(r.RequestID, RequestID, StringComparison.Ordinal);
    /// <summary>
    /// Built from RequestID alone, to agree with Equals.
    /// </summary>
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(RequestID);
}
