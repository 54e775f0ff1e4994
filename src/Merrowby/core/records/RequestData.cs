using System.Globalization;
using System.Text;
using Newtonsoft.Json;

/// <summary>One life request as it travels through the tree.</summary>
public partial class RequestData
{
    public const string TimeFormat = "yyyy-MM-ddTHH:mm:ss";

    // Every constructor sets the ids, so they carry no initialiser of their own.
    public string RequestID { get; set; }
    public DateTime RequestTime { get; set; }
    public string SenderID { get; set; }
    public string? SenderName { get; set; }
    public RequestType RequestType { get; set; }

    /// <summary>A record read back from the tree, taken as it is.</summary>
    public RequestData(string requestID, DateTime requestTime, string senderID, string? senderName, RequestType requestType)
    {
        RequestID = requestID;
        RequestTime = requestTime;
        SenderID = senderID;
        SenderName = senderName;
        RequestType = requestType;
    }

    public static string FormatTime(DateTime t) => t.ToString(TimeFormat, CultureInfo.InvariantCulture);

    public static DateTime? ParseTime(string? text) =>
        text != null && DateTime.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : null;

    /// <summary>A request id: a UUID in its 36-character lower-case form.</summary>
    public static bool IsRequestId(string? id)
    {
        if (id == null || id.Length != 36) return false;
        for (int i = 0; i < 36; i++)
        {
            char c = id[i];
            bool hyphen = i is 8 or 13 or 18 or 23;
            if (hyphen ? c != '-' : !(c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        }
        return true;
    }

    /// <summary>The record as the tree holds it, members in their fixed order.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder(160);
        using (var w = new JsonTextWriter(new StringWriter(sb, CultureInfo.InvariantCulture)))
        {
            w.WriteStartObject();
            w.WritePropertyName("RequestID"); w.WriteValue(RequestID);
            w.WritePropertyName("RequestTime"); w.WriteValue(FormatTime(RequestTime));
            w.WritePropertyName("SenderID"); w.WriteValue(SenderID);
            w.WritePropertyName("SenderName"); w.WriteValue(SenderName);
            w.WritePropertyName("RequestType"); w.WriteValue((int)RequestType);
            w.WriteEndObject();
        }
        return sb.ToString();
    }

    public override bool Equals(object? obj) => obj is RequestData r && obj.GetType() == GetType() && string.Equals(r.RequestID, RequestID, StringComparison.Ordinal);
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(RequestID);
}
