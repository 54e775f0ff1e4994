/*
 * Decides whether the signed-in account may read, write or remove something under the Requests
 * node. Refusal hands such paths to RequestRefusal once Checked has validated the path and parsed
 * the value. A null result lets the operation go on; otherwise the TreeResult reaches the caller
 * as its answer. Writes pass the record's shape checks first, then the friend check, and last a
 * lookup in the refreshed document under gate.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Merrowby.Platform.Services;

// The life requests' inboxes, "Requests/<recipient's Facebook id>/<request id>". Another player writes here, so
// nothing of a record is taken on trust: the sender is the caller, the record has its one form, and only friends
// may write; a player reads and clears only its own inbox.
public partial class LocalTree
{
    public const string RequestsNode = "Requests";
    public const int MaxSenderNameLength = 32;
    static readonly string[] requestMembers = { "RequestID", "RequestTime", "SenderID", "SenderName", "RequestType" };

    /// <summary>
    /// Set together with areFriends by one constructor; with the other, both stay null and every
    /// request operation is refused for want of a Facebook id.
    /// </summary>
    readonly Func<BackendAccount?>? currentAccount;
    readonly Func<string, string, bool>? areFriends;

    TreeResult? RequestRefusal(TreeOperation operation, IReadOnlyList<string> segments, JToken? value)
    {
        string? own = FacebookIdOf(currentAccount?.Invoke());
        if (own == null) return Denied(operation, "the signed-in account has no Facebook id");
        // "Requests/123" has two segments and names an inbox; a third names one request. The bare
        // node is refused, so no caller can list or remove all inboxes.
        if (segments.Count < 2 || segments.Count > 3) return Denied(operation, "not an inbox or a request");
        string inbox = segments[1];
        if (operation != TreeOperation.Write)
            return inbox == own ? null : Denied(operation, "another player's inbox");

        // A whole inbox written at once would skip the per-record checks below.
        if (segments.Count != 3) return Denied(operation, "a request is written on its own");
        string? problem = RecordProblem(segments[2], own, value);
        if (problem != null) return Denied(operation, problem);
        if (!areFriends!(own, inbox)) return Denied(operation, "the recipient is not a friend");
        lock (gate)
        {
            RefreshIfChanged();
            // The cast needs the caller to pass a real string array, as Checked does. An existing
            // request cannot be overwritten.
            if (Find(root, (string[])segments) is { } node && node.Type != JTokenType.Null) return Denied(operation, "the request is there already");
        }
        return null;
    }

    static TreeResult Denied(TreeOperation operation, string why) =>
        TreeResult.Fail(BackendErrorKind.PermissionDenied, $"Permission denied: {operation} of a life request ({why})");

    static string? FacebookIdOf(BackendAccount? account)
    {
        if (account == null) return null;
        foreach (var p in account.Providers)
            if (p.ProviderId == BackendProviderIds.Facebook && p.Uid.Length > 0) return p.Uid;
        return null;
    }

    /// <summary>Why the record may not be stored under <paramref name="requestId"/> by <paramref name="sender"/>; null when it may.</summary>
    static string? RecordProblem(string requestId, string sender, JToken? value)
    {
        // This also stops a JSON null, which Apply would treat as a removal from someone else's
        // inbox.
        if (value is not JObject record) return "the record is not an object";
        if (record.Count != requestMembers.Length) return "the record does not hold exactly its five members";
        // With the count already equal, finding every name proves there is no extra member.
        foreach (var m in requestMembers)
            if (!record.ContainsKey(m)) return $"the record lacks {m}";
        if (record["SenderID"] is not { Type: JTokenType.String } senderId || (string)senderId! != sender)
            return "the sender is not the caller";
        if (record["RequestID"] is not { Type: JTokenType.String } id || (string)id! != requestId) return "the id is not the record's";
        if (!IsLowerUuid(requestId)) return "the id is not a lower-case UUID";
        // The time is still a string here because ParseToken turns off date parsing.
        if (record["RequestTime"] is not { Type: JTokenType.String } time
            || !DateTime.TryParseExact((string)time!, "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            return "the time is not of the form 2026-01-31T18:05:09";
        // A JSON null name is allowed; it arrives as a token of type Null.
        var name = record["SenderName"]!;
        if (name.Type != JTokenType.Null)
        {
            if (name.Type != JTokenType.String) return "the name is not a text";
            string n = (string)name!;
            if (n.Length > MaxSenderNameLength) return $"the name is longer than {MaxSenderNameLength} characters";
            foreach (char c in n) if (char.IsControl(c)) return "the name holds a control character";
        }
        if (record["RequestType"] is not { Type: JTokenType.Integer } type || (long)type! is not (0 or 1)) return "the type is not 0 or 1";
        return null;
    }

    /// <summary>The 36-character form: lower-case hexadecimal in groups 8-4-4-4-12.</summary>
    public static bool IsLowerUuid(string s)
    {
        if (s.Length != 36) return false;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            // Groups of 8, 4, 4 and 4 put the dashes at 8, 13, 18 and 23, leaving 24 to 35 for the
            // last twelve digits.
            bool dash = i is 8 or 13 or 18 or 23;
            if (dash ? c != '-' : !(c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        }
        return true;
    }
}
