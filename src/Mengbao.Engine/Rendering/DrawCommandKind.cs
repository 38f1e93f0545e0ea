namespace Mengbao.Engine.Rendering;

/// <summary>What a <see cref="DrawCommand"/> asks the backend to do.</summary>
public enum DrawCommandKind : byte
{
    /// <summary>A textured quad: <see cref="DrawCommand.Source"/> of <see cref="DrawCommand.Texture"/> onto <see cref="DrawCommand.Destination"/>.</summary>
    Image,

    /// <summary>A run of glyphs of one style on one line.</summary>
    Text,

    /// <summary>Clip everything that follows to <see cref="DrawCommand.Clip"/> until the matching <see cref="PopClip"/>.</summary>
    PushClip,

    /// <summary>End the innermost clip; <see cref="DrawCommand.Clip"/> is the clip that applies again, if <see cref="DrawCommand.HasClip"/>.</summary>
    PopClip,
}
