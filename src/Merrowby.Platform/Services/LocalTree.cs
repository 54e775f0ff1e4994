using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Merrowby.Platform.Storage;

namespace Merrowby.Platform.Services;

public enum TreeOperation { Read, Write, Remove }

/// <summary>
/// The desktop's own realtime tree: one JSON document, "tree.json" in the store folder, held in memory. Changes
/// are written off the frame, at most once per <see cref="WriteInterval"/>, by reading the file again under the
/// store's lock and replaying this process's changes on it, so two data folders on one store keep each other's
/// nodes. Reads see the file as another process last left it, plus this process's changes not yet written.
/// Path segments are checked and never become file names.
/// </summary>
public partial class LocalTree : IRealtimeTree
{
    public const string TreeFile = "tree.json";
    public const int MaxSegmentBytes = 768;
    public const int MaxAccountValueBytes = 1024 * 1024;
    public static readonly TimeSpan WriteInterval = TimeSpan.FromMilliseconds(250);
    const string ForbiddenChars = ".#$[]/";
    static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly StoreFolder store;
    readonly Func<string?> currentUserId;

    public LocalTree(StoreFolder store, Func<string?> currentUserId, TimeProvider? clock = null)
    {
        this.store = store;
        this.currentUserId = currentUserId;
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>A tree that also keeps the life requests: the account's Facebook id and the friends decide them.</summary>
    public LocalTree(StoreFolder store, Func<BackendAccount?> currentAccount, Func<string, string, bool> areFriends, TimeProvider? clock = null)
        : this(store, () => currentAccount()?.UserId, clock)
    {
        this.currentAccount = currentAccount;
        this.areFriends = areFriends;
    }

    public void Read(string path, Action<TreeResult> done)
    {
        if (!Checked(path, TreeOperation.Read, null, out var segments, out _, out var refusal)) { Answer(done, refusal); return; }
        string? raw;
        lock (gate)
        {
            RefreshIfChanged();
            var node = Find(root, segments);
            raw = node == null || node.Type == JTokenType.Null ? null : node.ToString(Formatting.None);
        }
        Answer(done, TreeResult.Value(raw));
    }

    public void Write(string path, string rawJson, Action<TreeResult>? done = null)
    {
        if (!Checked(path, TreeOperation.Write, rawJson, out var segments, out var value, out var refusal)) { Answer(done, refusal); return; }
        Change(segments, value, rawJson);
        Answer(done, TreeResult.Value(null));
    }

    public void Remove(string path, Action<TreeResult>? done = null)
    {
        if (!Checked(path, TreeOperation.Remove, null, out var segments, out _, out var refusal)) { Answer(done, refusal); return; }
        Change(segments, null, null);
        Answer(done, TreeResult.Value(null));
    }

    /// <summary>
    /// Null when the signed-in account may do this; otherwise the refusal. An account reads, writes and removes
    /// its own node only, and what it writes there is a JSON object of at most 1 MB. Under "Requests" the life
    /// requests' rules hold instead.
    /// </summary>
    protected virtual TreeResult? Refusal(TreeOperation operation, IReadOnlyList<string> segments, string? userId, JToken? value, int valueBytes)
    {
        if (segments[0] == RequestsNode) return RequestRefusal(operation, segments, value);
        if (string.IsNullOrEmpty(userId) || segments[0] != userId)
            return TreeResult.Fail(BackendErrorKind.PermissionDenied, $"Permission denied: {operation} outside the signed-in account's node");
        if (operation == TreeOperation.Write)
        {
            if (valueBytes > MaxAccountValueBytes)
                return TreeResult.Fail(BackendErrorKind.TooLarge, $"Permission denied: {valueBytes} bytes, more than an account's node may hold");
            if (value is not JObject)
                return TreeResult.Fail(BackendErrorKind.PermissionDenied, "Permission denied: an account's node holds a JSON object");
        }
        return null;
    }

    bool Checked(string path, TreeOperation operation, string? rawJson, out string[] segments, out JToken? value, out TreeResult refusal)
    {
        value = null;
        refusal = default;
        string? problem = PathProblem(path, out segments);
        if (problem != null)
        {
            refusal = TreeResult.Fail(BackendErrorKind.InvalidPath, "Invalid path: " + problem);
            return false;
        }
        int bytes = 0;
        if (rawJson != null)
        {
            bytes = Encoding.UTF8.GetByteCount(rawJson);
            // Far beyond any rule: not worth parsing.
            if (bytes > StoreFolder.MaxFileBytes)
            {
                refusal = TreeResult.Fail(BackendErrorKind.TooLarge, $"The value holds {bytes} bytes");
                return false;
            }
            value = ParseToken(rawJson);
            if (value == null)
            {
                refusal = TreeResult.Fail(BackendErrorKind.Other, "The value is not JSON");
                return false;
            }
        }
        var refused = Refusal(operation, segments, currentUserId(), value, bytes);
        if (refused is { } r) { refusal = r; return false; }
        return true;
    }

    /// <summary>Why the path cannot be used, or null; <paramref name="segments"/> are its parts ("/a/b" and "a/b" alike).</summary>
    public static string? PathProblem(string? path, out string[] segments)
    {
        segments = Array.Empty<string>();
        if (string.IsNullOrEmpty(path)) return "the path is empty";
        string p = path[0] == '/' ? path[1..] : path;
        if (p.Length == 0) return "the root cannot be used";
        segments = p.Split('/');
        for (int i = 0; i < segments.Length; i++)
        {
            string? problem = SegmentProblem(segments[i]);
            if (problem != null) return $"segment {i + 1} {problem}";
        }
        return null;
    }

    static string? SegmentProblem(string s)
    {
        if (s.Length == 0) return "is empty";
        int bytes;
        try { bytes = strictUtf8.GetByteCount(s); }
        catch (EncoderFallbackException) { return "is not valid text"; }
        if (bytes > MaxSegmentBytes) return $"is longer than {MaxSegmentBytes} bytes";
        foreach (char c in s)
        {
            if (ForbiddenChars.IndexOf(c) >= 0) return "holds one of . # $ [ ] /";
            if (char.IsControl(c)) return "holds a control character";
        }
        return null;
    }

    static JToken? ParseToken(string raw)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(raw)) { DateParseHandling = DateParseHandling.None };
            var token = JToken.ReadFrom(reader);
            // Nothing may follow the value.
            return reader.Read() ? null : token;
        }
        catch (JsonException) { return null; }
    }

    static JToken? Find(JObject root, string[] segments)
    {
        JToken? node = root;
        foreach (var s in segments)
        {
            if (node is not JObject o) return null;
            node = o[s];
        }
        return node;
    }

    /// <summary>Sets (or with null, removes) the value at the path; parents are made as needed and emptied ones dropped.</summary>
    static void Apply(JObject root, string[] segments, JToken? value)
    {
        bool remove = value == null || value.Type == JTokenType.Null;
        JObject node = root;
        var trail = new JObject[segments.Length];
        for (int i = 0; i < segments.Length - 1; i++)
        {
            trail[i] = node;
            if (node[segments[i]] is JObject next) { node = next; continue; }
            if (remove) return;
            next = new JObject();
            node[segments[i]] = next;
            node = next;
        }
        string last = segments[^1];
        if (!remove) { node[last] = value; return; }
        node.Remove(last);
        for (int i = segments.Length - 2; i >= 0 && !node.HasValues; i--)
        {
            trail[i].Remove(segments[i]);
            node = trail[i];
        }
    }

    static void Answer(Action<TreeResult>? done, TreeResult result)
    {
        if (done != null) MainThreadQueue.Post(() => done(result));
    }
}
