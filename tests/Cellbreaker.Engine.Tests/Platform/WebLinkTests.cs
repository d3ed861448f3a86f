using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Engine.Tests.Platform;

public class WebLinkTests
{
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.example.game", true)]
    [InlineData("http://example.com", true)]
    [InlineData("  https://example.com/privacy  ", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=com.example.game", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("example.com", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("-e xterm", false)]
    [InlineData("https://user:secret@example.com/", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_plain_web_addresses_pass(string? text, bool ok)
    {
        Assert.Equal(ok, WebLink.TryParse(text, out var uri));
        if (ok) Assert.StartsWith("http", uri.AbsoluteUri);
    }

    [Fact]
    public void Characters_a_shell_would_act_on_come_out_escaped()
    {
        Assert.True(WebLink.TryParse("https://example.com/a b\"; rm -rf ~ `x`", out var uri));
        Assert.DoesNotContain(' ', uri.AbsoluteUri);
        Assert.DoesNotContain('"', uri.AbsoluteUri);
        Assert.DoesNotContain('`', uri.AbsoluteUri);
        Assert.False(WebLink.TryParse(new string('a', WebLink.MaxLength + 1), out _));
    }
}
