using System.Text;

/// <summary>
/// Names that come from outside (the friends list, a request's sender) kept as plain text: no control characters,
/// at most 32 characters. They are escaped once, where they are shown.
/// </summary>
public static class FriendNames
{
    public const int MaxLength = 32;

    public static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var sb = new StringBuilder(Math.Min(name.Length, MaxLength * 2));
        foreach (char c in name)
            if (!char.IsControl(c)) sb.Append(c);
        string s = sb.ToString().Trim();
        if (s.Length <= MaxLength) return s;
        // Never cut a surrogate pair in half.
        int n = MaxLength;
        if (char.IsHighSurrogate(s[n - 1])) n--;
        return s[..n].TrimEnd();
    }

    /// <summary>Facebook user ids are decimal digits; anything else never goes into a path or a preference key.</summary>
    public static bool IsFacebookId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 64) return false;
        foreach (char c in id)
            if (c < '0' || c > '9') return false;
        return true;
    }
}
