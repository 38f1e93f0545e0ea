using System.Numerics;
using Mengbao.Client.Http;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.UI;

namespace Mengbao.Client.UI.Modals;

/// <summary>A message box with a picture fetched from a web address; it shows at once and the picture joins when it arrives.</summary>
[Bind]
public class HintImageModal : CommonModal
{
    /// <summary>How much larger than its own size the picture is shown.</summary>
    public const float PictureScale = 1.85f;

    public Image? Hint;

    private int request;

    protected override string TitleOf(InfoType type) => ModalDefs.HintTitle;

    public HintImageModal Show(string message, string url, ButtonStyle buttonStyle, CloseType closeType,
        PositionType positionType, Confirm? confirmCallback, InfoType type)
    {
        // Only the latest request may set the picture: a slow earlier one would show the wrong image.
        var ticket = ++request;
        if (!string.IsNullOrEmpty(url))
            _ = HttpHelper.GetSprite(url, sprite =>
            {
                if (ticket == request) SetPicture(sprite);
            });
        Show(message, buttonStyle, closeType, positionType, confirmCallback, type);
        return this;
    }

    /// <summary>Shows <paramref name="sprite"/> in <see cref="Hint"/> at <see cref="PictureScale"/> times its own size.</summary>
    public void SetPicture(Sprite sprite)
    {
        if (Hint == null || Hint.GameObject.IsDestroyed) return;
        Hint.Sprite = sprite;
        Hint.SetNativeSize();
        Hint.RectTransform.Size = new Vector2(Hint.RectTransform.Size.X * PictureScale, Hint.RectTransform.Size.Y * PictureScale);
    }
}
