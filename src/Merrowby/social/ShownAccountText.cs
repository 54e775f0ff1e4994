using System.Text;

/// <summary>
/// Account ids and names come from outside: before one is shown, every tag-like run in angle brackets and every
/// control character goes, so the text can neither style the label nor break its line.
/// </summary>
public static class ShownAccountText
{
    public const int MaxLength = 128;

    public static string Of(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        var sb = new StringBuilder(Math.Min(value.Length, MaxLength));
        int i = 0;
        while (i < value.Length && sb.Length < MaxLength)
        {
            char c = value[i];
            if (c == '<')
            {
                int close = value.IndexOf('>', i + 1);
                // A lone "<" is no tag: it is dropped with the rest of the unsafe characters.
                i = close < 0 ? i + 1 : close + 1;
                continue;
            }
            if (!char.IsControl(c) && c != '>' && !IsInvisibleFormat(c)) sb.Append(c);
            i++;
        }
        return sb.ToString().Trim();
    }

    // Direction overrides and zero-width marks would reorder or hide what the player reads.
    static bool IsInvisibleFormat(char c) => char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format;
}
