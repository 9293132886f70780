using TetherGlide.Engine;
using TetherGlide.Platform.Local;

namespace TetherGlide.Platform.Tests;

public class LocalUrlOpenerTests
{
    public LocalUrlOpenerTests() => Runtime.FreshStart();

    public static TheoryData<string?> Refused => new()
    {
        null,
        "",
        "file:///etc/passwd",
        "FILE:///C:/Windows/System32/calc.exe",
        "javascript:alert(1)",
        "JavaScript://example.com/%0Aalert(1)",
        "data:text/html,<script>alert(1)</script>",
        "mailto:someone@example.com",
        "ftp://example.com/file",
        "/store/page",
        "store/page",
        "//example.com/page",
        "example.com",
        "http:example.com",
        "http://",
        "https:///path-without-host",
        " https://example.com",
        "https://example.com/a b",
        "https://example.com/\tpage",
        "https://example.com/\npage",
        "https://example.com/\r\nSet-Cookie:x",
        "https://example.com/\0",
        "https://example.com/\u0085",
        "https://example.com/\u2028",
        "https://user:secret@example.com/",
        "https://example.com@evil.example/",
        "--help https://example.com",
        "https://example.com/" + new string('a', LocalUrlOpener.MaximumLength),
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void RefusesAnythingButAnAbsoluteWebAddress_AndLogsIt(string? url)
    {
        var opener = new LocalUrlOpener(headless: true, new Faults());

        Assert.False(opener.Open(url!));

        Assert.Empty(opener.opened);
        Assert.Contains(Log.Lines, line => line.StartsWith("Refused to open"));
        Assert.DoesNotContain(Log.Lines, line => line.Contains('\n') || line.Contains('\0'));
    }

    [Theory]
    [InlineData("https://example.com", "https://example.com/")]
    [InlineData("HTTP://Example.com/Store?id=com.maker.game&hl=en", "http://example.com/Store?id=com.maker.game&hl=en")]
    [InlineData("https://example.com/caf\u00e9", "https://example.com/caf%C3%A9")]
    [InlineData("http://127.0.0.1:8080/promo/track?x=1#top", "http://127.0.0.1:8080/promo/track?x=1#top")]
    public void HeadlessRecordsTheEscapedAddressInsteadOfOpeningIt(string url, string recorded)
    {
        var opener = new LocalUrlOpener(headless: true, new Faults());

        Assert.True(opener.Open(url));

        Assert.Equal([recorded], opener.opened);
        Assert.Contains($"Headless: not opening '{recorded}'.", Log.Lines);
    }

    [Fact]
    public void TheUrlFaultMakesOpeningFail()
    {
        var faults = new Faults(["url"]);
        var opener = new LocalUrlOpener(headless: true, faults);

        Assert.False(opener.Open("https://example.com/"));
        Assert.Empty(opener.opened);

        faults.Set("url", false);
        Assert.True(opener.Open("https://example.com/"));
    }

    [Fact]
    public void TheBrowserIsStartedWithoutAShell_TheAddressAsItsOneArgument()
    {
        const string address = "https://example.com/a?b=1&c=$(reboot);d=`x`|y";
        var start = LocalUrlOpener.Launcher(address);

        Assert.False(start.UseShellExecute);
        Assert.Equal([address], start.ArgumentList);
        Assert.Equal("", start.Arguments);
        Assert.DoesNotContain(start.FileName, new[] { "sh", "bash", "cmd", "cmd.exe", "powershell" });
    }
}
