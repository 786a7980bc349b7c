using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// A plain MonoGame window of the player's size that clears, presents once and prints the seconds from the process
// start (as the system recorded it) to the end of that first present, in the player's --report-startup wording.
using var game = new FirstPresentGame();
game.Run();

internal sealed class FirstPresentGame : Game
{
    readonly DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();

    public FirstPresentGame()
    {
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 425,
            PreferredBackBufferHeight = 922,
            SynchronizeWithVerticalRetrace = true,
            PreferredDepthStencilFormat = DepthFormat.Depth24,
        };
        IsFixedTimeStep = false;
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        Console.WriteLine($"Start-up: first frame done {(DateTime.UtcNow - processStart).TotalSeconds:F3} s after the process started.");
        Exit();
    }
}
