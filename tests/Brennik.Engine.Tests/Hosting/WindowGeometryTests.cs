using Brennik.Engine.Hosting;

namespace Brennik.Engine.Tests.Hosting;

public class WindowGeometryTests
{
    [Theory]
    [InlineData("10,20,700,800,0", true)]
    [InlineData("-1920,0,540,960,1", true)]        // a monitor left of the first
    [InlineData("10,20,700,800", false)]
    [InlineData("10,20,700,800,0,1", false)]
    [InlineData("10,20,0,800,0", false)]
    [InlineData("10,20,700,-5,0", false)]
    [InlineData("10,20,700,99999,0", false)]
    [InlineData("10,20,700,800,2", false)]
    [InlineData("10.5,20,700,800,0", false)]
    [InlineData("1.000,20,700,800,0", false)]      // no group separators, whatever the culture
    [InlineData("", false)]
    public void The_setting_reads_back_only_what_it_writes(string text, bool valid)
    {
        Assert.Equal(valid, WindowGeometry.TryParse(text, out var g));
        if (valid) Assert.Equal(text, g.Format());
    }

    static readonly (int, int, int, int)[] TwoMonitors = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 50, 700, 800, 100, 50, 700, 800)]        // fits where it is
    [InlineData(2000, 10, 700, 900, 2000, 10, 700, 900)]      // on the second monitor
    [InlineData(2000, 10, 700, 1900, 2000, 10, 700, 1024)]    // taller than its monitor
    [InlineData(100, 50, 200, 200, 100, 50, 400, 560)]        // below the minimum
    [InlineData(5000, 3000, 700, 800, 610, 140, 700, 800)]    // on no monitor: centred on the first
    [InlineData(1900, 500, 700, 800, 610, 140, 700, 800)]     // its title bar would hang off the first monitor's edge
    public void A_remembered_window_is_fitted_to_the_monitors_there_are_now(int x, int y, int w, int h, int fx, int fy, int fw, int fh)
    {
        var fit = new WindowGeometry(x, y, w, h, true).FitTo(TwoMonitors, 400, 560);
        Assert.Equal(new WindowGeometry(fx, fy, fw, fh, true), fit);
    }
}
