/*
 * Opens an empty 1280×720 window at a fixed 60 updates a second with vertical sync on. Each Draw
 * clears, then reports to the meter, and Update exits once the meter is done, so the meter alone
 * decides how long Run lasts.
 */
using Microsoft.Xna.Framework;

namespace CuddleClinic.Desktop.Bench;

/// <summary>The yardstick: an empty MonoGame window that only clears, at the same size and rate.</summary>
internal sealed class BareWindow : Game
{
    private readonly FrameMeter _meter;

    public BareWindow(FrameMeter meter)
    {
        _meter = meter;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
    }

    protected override void Update(GameTime gameTime)
    {
        if (_meter.Done) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
        _meter.AfterFrame();
    }
}
