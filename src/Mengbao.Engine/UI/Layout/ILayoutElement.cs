using System.Numerics;
using Mengbao.Engine.Rendering;

namespace Mengbao.Engine.UI;

/// <summary>A component that knows the size its content wants (text, images), used by layout groups and fitters.</summary>
public interface ILayoutElement
{
    /// <summary>Preferred size; the height may depend on <paramref name="width"/> (wrapped text).</summary>
    Vector2 GetPreferredSize(ITextMeasurer measurer, float width);
}
