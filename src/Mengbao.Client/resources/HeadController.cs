using Mengbao.Client.Http;
using Mengbao.Client.Session;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Resources;

/// <summary>
/// An avatar picture and a name. The picture is the logged-in player's cached one, a bundle picture, or
/// a web picture shown when its download arrives (downloads are not cancelled; the last to arrive stays).
/// Main thread only.
/// </summary>
public class HeadController : Component
{
    public enum HeadType
    {
        [System.ComponentModel.Description("Left Battle Player")]
        Cached = 0,

        [System.ComponentModel.Description("Mengbao Capture")]
        Local = 1,

        [System.ComponentModel.Description("Right Battle Player")]
        Remote = 2,
    }

    /// <summary>Colour of the name and of the weak line.</summary>
    public Color Color = Color.White;

    public Image? WeakLineImage;

    public Image? Icon;

    public Text? Text;

    /// <summary>
    /// Shows <paramref name="text"/> and the picture <paramref name="icon"/> names: for
    /// <see cref="HeadType.Cached"/> any non-empty text stands for the session's cached picture, for
    /// <see cref="HeadType.Local"/> it is an asset key, for <see cref="HeadType.Remote"/> a web address.
    /// An empty icon clears and hides the picture. Start it on the main loop (a remote picture arrives there).
    /// </summary>
    public void Setup(HeadType head, string? icon, string? text)
    {
        if (Text != null)
        {
            Text.Color = Color;
            Text.Value = text ?? "";
        }
        if (string.IsNullOrEmpty(icon))
        {
            SetIcon(null);
            return;
        }
        switch (head)
        {
            case HeadType.Cached:
                SetIcon(LocalManager.Instance?.PlayerSprite);
                break;
            case HeadType.Local:
                SetIcon(ResourceManager.Instance?.LoadAsset<Sprite>(icon));
                break;
            case HeadType.Remote:
                _ = HttpHelper.GetSprite(icon, sprite =>
                {
                    if (!GameObject.IsDestroyed) SetIcon(sprite);
                });
                break;
        }
    }

    protected override void Start()
    {
        if (WeakLineImage != null) WeakLineImage.Color = Color;
        if (Text != null) Text.Color = Color;
    }

    // An image without a sprite fills its rectangle with colour: a head without a picture shows none
    // rather than a blank square over its frame.
    private void SetIcon(Sprite? sprite)
    {
        if (Icon == null) return;
        Icon.Sprite = sprite;
        Icon.Enabled = sprite != null;
    }
}
