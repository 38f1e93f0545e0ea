using Mengbao.Engine.Mathematics;

namespace Mengbao.Client.Core;

/// <summary>
/// Designer-set presentation values, placed with the first scene. The battle screens colour the player
/// on the left with <see cref="LeftColor"/> and the one on the right with <see cref="RightColor"/>;
/// the scene sets both.
/// </summary>
public sealed class GlobalConfig : SceneSingleton<GlobalConfig>
{
    public Color LeftColor { get; set; }

    public Color RightColor { get; set; }
}
