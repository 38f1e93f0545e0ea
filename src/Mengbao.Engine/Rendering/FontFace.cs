namespace Mengbao.Engine.Rendering;

/// <summary>The faces of the game font the backend loads; text picks one per element.</summary>
public enum FontFace : byte
{
    Regular,
    Bold,
}
