/*
 * Checks that Faults ignores case, lets faults be switched while running, and refuses unknown
 * names.
 */
namespace TetherGlide.Platform.Tests;

public class FaultsTests
{
    [Fact]
    public void NamesFromTheCommandLineFail_IgnoringCase_AndCanBeSwitchedOff()
    {
        var faults = new Faults(["Store", "ads"]);
        Assert.True(faults.Fails("store"));
        Assert.True(faults.Fails("ADS"));
        Assert.False(faults.Fails("share"));

        faults.Set("store", false);
        faults.Set("share", true);
        Assert.False(faults.Fails("store"));
        Assert.True(faults.Fails("share"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("stores")]
    [InlineData("everything")]
    public void AnUnknownNameIsRefused(string name)
    {
        // Both ways in must refuse the name; "stores" shows that a known name with an extra letter
        // does not match.
        Assert.Throws<ArgumentException>(() => new Faults([name]));
        Assert.Throws<ArgumentException>(() => new Faults().Set(name, true));
    }
}
