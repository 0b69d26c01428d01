namespace Native;

/// <summary>Builds mailto: links for the desktop's link opener.</summary>
public static class Mailto
{
    public const string Scheme = "mailto:";

    /// <summary>
    /// A mailto: link for a plain address, with the local part and the domain percent-escaped so that no
    /// character of the address can add headers or break the link; a text that is a well-formed mailto: link
    /// already is returned as it is. Null for anything else (no "@", an empty part, an ill-formed link).
    /// </summary>
    public static string? Build(string? addressOrUri)
    {
        if (addressOrUri == null) return null;
        string text = addressOrUri.Trim();
        if (text.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase))
            return Uri.IsWellFormedUriString(text, UriKind.Absolute) ? text : null;

        int at = text.LastIndexOf('@');
        if (at <= 0 || at == text.Length - 1) return null;
        string local = text[..at];
        string domain = text[(at + 1)..];
        return Scheme + Uri.EscapeDataString(local) + "@" + Uri.EscapeDataString(domain);
    }
}
