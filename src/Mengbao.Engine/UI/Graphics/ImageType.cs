namespace Mengbao.Engine.UI;

/// <summary>How an <see cref="Image"/> fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched (or fitted, with preserve-aspect) over the rectangle.</summary>
    Simple,

    /// <summary>Corners at natural size, edges and centre stretched (the sprite's nine-slice border).</summary>
    Sliced,
}
