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

    [Theory]
    [InlineData(96f, 3840, 2160, 1280, 720)]    // an ordinary screen: as given
    [InlineData(110f, 1920, 1080, 1280, 720)]   // a little denser: not worth a change
    [InlineData(144f, 2880, 1800, 1920, 1080)]  // 150 %
    [InlineData(192f, 3840, 2160, 2560, 1440)]  // 200 %
    [InlineData(192f, 2560, 1440, 2304, 1296)]  // 200 % on a small screen: nine tenths of it
    [InlineData(0f, 1920, 1080, 1280, 720)]     // density unknown
    public void A_first_window_looks_as_large_on_a_dense_screen(float dpi, int sw, int sh, int w, int h)
    {
        float? known = dpi > 0 ? dpi : null;
        Assert.Equal((w, h), ClinicWindow.ScaledToScreen(1280, 720, known, (sw, sh)));
    }
}
