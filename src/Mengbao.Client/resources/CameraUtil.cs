using Mengbao.Client.Core;
using Mengbao.Engine.Runtime;

namespace Mengbao.Client.Resources;

/// <summary>
/// Fits the game camera's orthographic half-height to the screen's aspect ratio once, when the camera
/// object starts. The UI canvas letterboxes itself; this value is for world-space drawing, which reads
/// <see cref="OrthographicSize"/>. Main thread only.
/// </summary>
public class CameraUtil : Component
{
    /// <summary>Half-height in world units when the screen is at least as wide as the design.</summary>
    public const float WideOrthographicSize = 6.67f;

    /// <summary>Design resolution in pixels.</summary>
    public float m_designHeight = 1134f;

    public float m_designWidth = 750f;

    /// <summary>The camera's orthographic half-height in world units, as fitted at start.</summary>
    public float OrthographicSize { get; private set; } = WideOrthographicSize;

    /// <summary>
    /// The half-height for a <paramref name="screenWidth"/> × <paramref name="screenHeight"/> pixel screen:
    /// <see cref="WideOrthographicSize"/> when the screen is at least as wide (relative to its height) as
    /// the design, else (height ÷ width) × (design width ÷ 100) × 0.5.
    /// </summary>
    public static float FitOrthographicSize(float screenWidth, float screenHeight, float designWidth, float designHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || designHeight <= 0) return WideOrthographicSize;
        if (screenWidth / screenHeight >= designWidth / designHeight) return WideOrthographicSize;
        return screenHeight / screenWidth * (designWidth / 100f) * 0.5f;
    }

    protected override void Start()
    {
        if (Host is not { } host) return;
        var input = host.Input;
        OrthographicSize = FitOrthographicSize(input.WindowWidth, input.WindowHeight, m_designWidth, m_designHeight);
        if (OrthographicSize != WideOrthographicSize) Log.Info("new orthographicSize = " + OrthographicSize);
    }
}
