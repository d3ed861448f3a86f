namespace Cellbreaker.Engine.Platform;

/// <summary>
/// Which links the game may hand to the system browser: absolute http or https addresses with a
/// host, nothing else (no file:, javascript:, custom schemes or bare paths).
/// </summary>
public static class WebLink
{
    public const int MaxLength = 2048;

    public static bool TryParse(string? text, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(text) || text.Length > MaxLength) return false;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host) || !string.IsNullOrEmpty(u.UserInfo)) return false;
        uri = u;
        return true;
    }
}
