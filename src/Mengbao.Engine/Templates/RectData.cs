using System.Numerics;

namespace Mengbao.Engine.Templates;

/// <summary>The rect transform values a template sets; absent values keep the defaults.</summary>
public sealed record RectData
{
    public static readonly RectData Empty = new();

    public Vector2? AnchorMin { get; init; }
    public Vector2? AnchorMax { get; init; }
    public Vector2? Pivot { get; init; }
    public Vector2? Position { get; init; }
    public Vector2? Size { get; init; }
    public Vector2? Scale { get; init; }
    public float? Rotation { get; init; }

    /// <summary>Insets (left, bottom, right, top) when the object stretches over its parent.</summary>
    public Vector4? Stretch { get; init; }
}
