/*
 * Checks which addresses count as openable, without starting a browser: http and https pass, while
 * a store scheme, a file path, a script and a command-line option are refused.
 */
using CuddleClinic.Desktop.Application;

namespace CuddleClinic.Desktop.Tests.Application;

public class SystemBrowserTests
{
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.cuddleclinic.game", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("--help", false)]
    [InlineData("javascript:alert(1)", false)]
    public void Only_web_addresses_are_handed_to_the_system(string url, bool opened) =>
        Assert.Equal(opened, SystemBrowser.IsOpenable(url));
}
