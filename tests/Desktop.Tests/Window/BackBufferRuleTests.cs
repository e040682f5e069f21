using CuddleClinic.Desktop.Window;

namespace CuddleClinic.Desktop.Tests.Window;

public sealed class BackBufferRuleTests
{
    [Theory]
    [InlineData(1280, 720, 2560, 1440, 2560, 1440)] // a 200 % screen: the drawable's real pixels
    [InlineData(1280, 720, 1600, 900, 1600, 900)]   // 125 %
    [InlineData(1280, 720, 1280, 720, 1280, 720)]   // an ordinary screen
    [InlineData(1280, 720, 0, 0, 1280, 720)]        // the drawable not known yet
    [InlineData(1280, 720, 640, 360, 1280, 720)]    // a drawable smaller than the window is not believed
    public void The_back_buffer_has_the_windows_real_pixel_size(int w, int h, int dw, int dh, int bw, int bh)
    {
        (int, int)? drawable = dw == 0 ? null : (dw, dh);
        Assert.Equal((bw, bh), ClinicWindow.BackBufferFor(w, h, drawable));
    }
}
