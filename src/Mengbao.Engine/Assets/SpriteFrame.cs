namespace Mengbao.Engine.Assets;

/// <summary>One numbered picture of a sprite sheet: its pixel rectangle (origin top left).</summary>
public sealed record SpriteFrame(int Index, int X, int Y, int Width, int Height);
