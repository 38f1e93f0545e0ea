using Mengbao.Engine.Mathematics;

namespace Mengbao.Engine.UI;

/// <summary>One visible unit of a parsed text: a character (one code point) or an inline sprite.</summary>
internal struct TextItem
{
    public const int SpriteCodePoint = -1;

    /// <summary>Index of the unit in the source string, and its UTF-16 length there (0 for sprites).</summary>
    public int Source;
    public int Length;

    /// <summary>The code point, or <see cref="SpriteCodePoint"/>.</summary>
    public int CodePoint;

    /// <summary>Sprite number of a &lt;sprite=N&gt; tag.</summary>
    public int Sprite;

    /// <summary>Colour from an enclosing &lt;color&gt; tag, when <see cref="HasColor"/>.</summary>
    public Color Color;
    public bool HasColor;

    /// <summary>Index into the text's link ids, or -1.</summary>
    public int Link;

    /// <summary>Measured advance, then the laid-out x and line.</summary>
    public float Advance;
    public float X;
    public int Line;

    public readonly bool IsSprite => CodePoint == SpriteCodePoint;

    public readonly bool IsSpace => CodePoint is ' ' or '\t' or 0x3000;
}
