namespace Meadow.Engine.Desktop.Tests;

/// <summary>A display that cannot be opened is a plain error before the window library is asked.</summary>
public sealed class X11DisplayTest
{
    [Theory]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":5987", "The X display :5987 could not be opened")]
    public void A_display_that_does_not_open_is_named_in_the_error(string display, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Assert.StartsWith(expected, X11Display.Problem(display), StringComparison.Ordinal);
    }
}
