using Salvobox.Desktop.Window;

namespace Salvobox.Tests.Desktop.Window;

public class WindowPlacementTests
{
    private static readonly MonitorArea Laptop = new(0, 0, 1366, 768);
    private static readonly MonitorArea FullHd = new(1366, 0, 1920, 1080);

    [Theory]
    // The common laptop: 90% of 768 is 691, the widest 9:16 within it is 388 x 689.
    [InlineData(1366, 768, 388, 689)]
    [InlineData(1920, 1080, 546, 970)]
    [InlineData(2560, 1440, 729, 1296)]
    // A monitor standing on its side: the width is the limit.
    [InlineData(600, 1920, 600, 1066)]
    // 90% of 500 is less than the smallest window, which still fits.
    [InlineData(1024, 500, 270, 480)]
    // A monitor smaller than the smallest window: never larger than the monitor.
    [InlineData(320, 400, 225, 400)]
    public void FirstSize_IsTheLargestPortraitWithinNinetyPercentOfTheHeight(int monitorWidth, int monitorHeight, int width, int height)
    {
        var size = WindowPlacement.FirstSize(new MonitorArea(0, 0, monitorWidth, monitorHeight));

        Assert.Equal((width, height), size);
        Assert.True(size.Width <= monitorWidth && size.Height <= monitorHeight);
    }

    [Fact]
    public void Choose_WithNothingRemembered_CentresTheFirstWindowOnThePrimaryMonitor()
    {
        var place = WindowPlacement.Choose([Laptop, FullHd], primary: 1, remembered: null);

        Assert.Equal(new WindowPlace(1, 1366 + (1920 - 546) / 2, (1080 - 970) / 2, 546, 970, false), place);
    }

    [Theory]
    // On the monitor it was on, windowed and full screen.
    [InlineData(1, 1500, 40, 600, 900, false)]
    [InlineData(0, 100, 20, 400, 700, true)]
    // Partly off the right edge, but its title bar can still be grabbed.
    [InlineData(1, 3000, 100, 400, 700, false)]
    public void Choose_RestoresARememberedPlaceOnAConnectedMonitor(int monitor, int x, int y, int width, int height, bool fullScreen)
    {
        var remembered = new WindowPlace(monitor, x, y, width, height, fullScreen);

        Assert.Equal(remembered, WindowPlacement.Choose([Laptop, FullHd], primary: 0, remembered));
    }

    [Theory]
    // The second monitor was unplugged.
    [InlineData(1, 1500, 40, 600, 900, true)]
    // Above the top of the desktop: the title bar is out of reach.
    [InlineData(0, 100, -200, 400, 700, false)]
    // Far to the left of every monitor.
    [InlineData(0, -2000, 50, 400, 700, false)]
    public void Choose_IgnoresAPlaceOffEveryMonitor(int monitor, int x, int y, int width, int height, bool fullScreen)
    {
        var remembered = new WindowPlace(monitor, x, y, width, height, fullScreen);

        var place = WindowPlacement.Choose([Laptop], primary: 0, remembered);

        Assert.Equal(WindowPlacement.FirstPlace([Laptop], 0), place);
    }

    [Fact]
    public void Choose_APlaceNowOnAnotherMonitor_MovesToThatMonitorAndFitsItsSize()
    {
        // Remembered on monitor 0 of a setup whose monitors were since swapped; larger than the laptop.
        var remembered = new WindowPlace(0, 200, 10, 1500, 1000, false);

        var place = WindowPlacement.Choose([FullHd, Laptop], primary: 0, remembered);

        Assert.Equal(new WindowPlace(1, 200, 10, 1366, 768, false), place);
    }
}
