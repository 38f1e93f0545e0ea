namespace Mengbao.Engine.Rendering;

/// <summary>
/// Vertical metrics of a face at one font size, in the same units as the size (canvas units).
/// <see cref="Ascent"/> is the distance from the top of a line box to its baseline.
/// </summary>
public readonly record struct FontMetrics(float LineHeight, float Ascent);
