using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Mengbao.Engine.MonoGame.Rendering;

/// <summary>
/// Saves what the back buffer (or a render target) holds as an opaque PNG. Call after the frame is drawn
/// and before it is presented. Main thread only.
/// </summary>
internal static class ScreenshotWriter
{
    public static void Save(GraphicsDevice device, RenderTarget2D? target, string path)
    {
        var w = target?.Width ?? device.PresentationParameters.BackBufferWidth;
        var h = target?.Height ?? device.PresentationParameters.BackBufferHeight;
        var pixels = new Color[w * h];
        if (target != null) target.GetData(pixels);
        else device.GetBackBufferData(pixels);
        for (var i = 0; i < pixels.Length; i++) pixels[i].A = 255;
        using var texture = new Texture2D(device, w, h, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        texture.SaveAsPng(file, w, h);
    }
}
