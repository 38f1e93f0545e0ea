using System.Globalization;
using Mengbao.Client.Resources;
using Mengbao.Client.Resources.Pools;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Lobby;

/// <summary>
/// One prop: its picture, the player's stock, the price in picture digits and the caption pictures.
/// The owner sets <see cref="Data"/> and the digit styles, then calls <see cref="Setup"/>; while selected
/// it carries a flash from the <see cref="PoolType.PropFlash"/> pool under <see cref="FlashRoot"/>.
/// Main thread only.
/// </summary>
public class AddonItemController : Component
{
    public PropData? Data;

    public FontHelper.NumStyle CountNumStyle = FontHelper.NumStyle.White;

    public FontHelper.NumStyle CoinNumStyle = FontHelper.NumStyle.Yellow;

    public Image? Icon;

    /// <summary>The price; widgets that show no price leave it unset.</summary>
    public Text? CoinText;

    public Text? CountText;

    /// <summary>The row of character pictures that spell the prop's caption.</summary>
    public DynamicImageGeneratorUser? DynamicImageUser;

    /// <summary>Parent of the selection flash; the widget itself when unset.</summary>
    public GameObject? FlashRoot;

    private GameObject? flash;

    /// <summary>The flash taken by <see cref="Select"/>, or null while not selected.</summary>
    public GameObject? Flash => flash;

    /// <summary>Shows <see cref="Data"/>. A prop id without a picture or caption leaves those empty.</summary>
    public void Setup()
    {
        var data = Data;
        if (data == null) return;
        var index = data.id - 1;
        if (Icon != null)
        {
            var key = index >= 0 && index < DynamicResourceDefs.PropItemAssetList.Count ? DynamicResourceDefs.PropItemAssetList[index] : null;
            Icon.Sprite = key == null ? null : ResourceManager.Instance?.LoadAsset<Sprite>(key);
        }
        if (CountText != null) CountText.Value = data.count.ToString(CultureInfo.InvariantCulture);
        if (CoinText != null)
        {
            CoinText.Sprites ??= FontHelper.LoadDigitSprites();
            CoinText.Value = FontHelper.ToStr(data.babyAmount, CoinNumStyle);
        }
        if (DynamicImageUser != null)
        {
            DynamicImageUser.ImageAssetList = index >= 0 && index < DynamicResourceDefs.PropMessageList.Count
                ? [.. DynamicResourceDefs.PropMessageList[index]]
                : [];
            DynamicImageUser.Setup();
        }
    }

    /// <summary>Puts a flash under <see cref="FlashRoot"/>; a widget already selected keeps its one flash.</summary>
    public void Select()
    {
        if (flash != null) return;
        flash = PoolManager.Instance?.Pop(PoolType.PropFlash, FlashRoot ?? GameObject);
    }

    /// <summary>Gives the flash back to its pool, if one was taken.</summary>
    public void Deselect()
    {
        if (flash == null) return;
        PoolManager.Instance?.Push(PoolType.PropFlash, flash);
        flash = null;
    }
}
