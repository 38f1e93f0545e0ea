/*
 * Parses a fixed set of colours once, when the type is initialised, and shares them as read-only
 * fields, which WidgetGallery names directly through a static import.
 */
using Mengbao.Engine.Mathematics;

namespace Mengbao.Desktop.Gallery;

/// <summary>The gallery's soft sky palette.</summary>
public static class GalleryPalette
{
    public static readonly Color Ink = Color.FromHex("#2B4A6F");
    public static readonly Color SoftInk = Color.FromHex("#5C7A99");
    /// <summary>
    /// Has eight hex digits where the others have six, so it carries a fourth channel.
    /// </summary>
    public static readonly Color CardColor = Color.FromHex("#FFFFFFE8");
    public static readonly Color Sky = Color.FromHex("#5BB8F5");
    public static readonly Color DeepSky = Color.FromHex("#2F8FD8");
    public static readonly Color Meadow = Color.FromHex("#7ED37A");
    public static readonly Color Sun = Color.FromHex("#FFC94A");
    public static readonly Color Coral = Color.FromHex("#FF7F7F");
    public static readonly Color Lilac = Color.FromHex("#B79CFF");
    public static readonly Color Mist = Color.FromHex("#E6F3FC");
    public static readonly Color Disabled = Color.FromHex("#C9D3DD");
}
