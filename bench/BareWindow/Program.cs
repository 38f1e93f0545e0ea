/*
 * Measures how soon a plain game window shows its first picture, optionally with the cost of
 * loading one font and drawing text. The top-level code parses the arguments and runs BareGame.
 * LoadContent prepares the drawing objects, EndDraw starts the clock once a frame is out, and
 * Update compares that clock with the limit.
 */
using System.Diagnostics;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// A bare MonoGame window: prints "first frame" on standard error once its first frame is presented and
// quits after the given number of seconds. With --font FILE it loads that font and draws a Chinese line.
string? fontFile = null;
// Without --seconds the limit stays 0, so the first Update after the first presented frame ends
// the run.
var seconds = 0.0;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--font") fontFile = args[++i];
    else if (args[i] == "--seconds") seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
}
using var game = new BareGame(fontFile, seconds);
game.Run();

internal sealed class BareGame : Game
{
    private readonly string? fontFile;
    private readonly double seconds;
    private readonly Stopwatch clock = new();
    private FontSystem? fonts;
    private SpriteBatch? batch;
    private bool shown;

    public BareGame(string? fontFile, double seconds)
    {
        this.fontFile = fontFile;
        this.seconds = seconds;
        // The manager registers itself with the game's services in its constructor, so no
        // reference is kept.
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1360,
            PreferredBackBufferHeight = 765,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = true;
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        if (fontFile == null) return;
        fonts = new FontSystem();
        fonts.AddFont(File.ReadAllBytes(fontFile));
    }

    protected override void Update(GameTime gameTime)
    {
        if (shown && clock.Elapsed.TotalSeconds >= seconds) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        if (fonts != null)
        {
            batch!.Begin();
            batch.DrawString(fonts.GetFont(48), "萌宝：你好，小朋友！", new Vector2(100, 100), Color.White);
            batch.End();
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        // The base call presents the back buffer, so it must come before the message and the clock
        // start; later frames return at the check of shown.
        base.EndDraw();
        if (shown) return;
        shown = true;
        clock.Start();
        Console.Error.WriteLine("first frame");
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            fonts?.Dispose();
            batch?.Dispose();
        }
        base.Dispose(disposing);
    }
}
