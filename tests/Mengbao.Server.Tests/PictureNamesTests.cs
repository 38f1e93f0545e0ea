/*
 * Pins down which file names PictureNames accepts, by passing names straight to it with no server
 * running. HeadStyle turns a head's name into its number or null, and IsAvatarFile answers yes or
 * no.
 */
using Mengbao.Server.Http;

namespace Mengbao.Server.Tests;

public sealed class PictureNamesTests
{
    [Theory]
    [InlineData("1.png", 1)]
    [InlineData("0006.png", 6)]
    [InlineData("123456789.png", 123456789)]
    [InlineData("1234567890.png", null)]
    [InlineData(".png", null)]
    [InlineData("1.PNG", null)]
    [InlineData("1.png.png", null)]
    [InlineData("-1.png", null)]
    [InlineData("\uFF11.png", null)]
    [InlineData("1 .png", null)]
    public void A_head_is_one_to_nine_ascii_digits_and_png(string name, int? style) =>
        Assert.Equal(style, PictureNames.HeadStyle(name));

    /// <summary>
    /// The rows sit on both sides of the limits: ten or eleven id digits, and eleven, twelve or
    /// thirteen hex digits. The last row shows that the whole name must match, not just its start.
    /// </summary>
    [Theory]
    [InlineData("12-0123456789ab.png", true)]
    [InlineData("1234567890-0123456789ab.jpg", true)]
    [InlineData("12345678901-0123456789ab.png", false)]
    [InlineData("-0123456789ab.png", false)]
    [InlineData("1a-0123456789ab.png", false)]
    [InlineData("12-0123456789AB.png", false)]
    [InlineData("12-0123456789a.png", false)]
    [InlineData("12-0123456789abc.png", false)]
    [InlineData("12-0123456789ab.jpeg", false)]
    [InlineData("12-0123456789ab.gif", false)]
    [InlineData("1-2-0123456789ab.png", false)]
    [InlineData("12-0123456789ab.png/../x", false)]
    public void An_avatar_is_the_user_id_twelve_lowercase_hex_digits_and_png_or_jpg(string name, bool served) =>
        Assert.Equal(served, PictureNames.IsAvatarFile(name));
}
