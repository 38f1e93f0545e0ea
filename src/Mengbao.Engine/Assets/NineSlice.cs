namespace Mengbao.Engine.Assets;

/// <summary>Nine-slice borders of a picture in pixels, measured inwards from each edge.</summary>
public sealed record NineSlice(int Left, int Bottom, int Right, int Top);
