using System.Globalization;
using Mengbao.Client.Resources;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Lobby;

/// <summary>
/// One course card of the shop: the pet that carries the bank, its grade, book and edition, the price
/// or the free label, and the hot and bought marks. The owner sets <see cref="Data"/>, then calls
/// <see cref="Setup"/>. Main thread only.
/// </summary>
public class AddonItemController2 : Component
{
    public CourseData? Data;

    public Image? Icon;

    public GameObject? Hot;

    public GameObject? Bought;

    public Text? GradeText;

    public Text? BookText;

    public Text? TypeText;

    public Text? CoinText;

    /// <summary>The label beside the price; cards without one leave it unset.</summary>
    public GameObject? CoinLabelText;

    public GameObject? FreeText;

    public void Setup()
    {
        var data = Data;
        if (data == null) return;
        if (Icon != null)
        {
            var index = data.mengbaoId - 1;
            var pets = DynamicResourceDefs.BabyAssetLeftList;
            Icon.Sprite = index >= 0 && index < pets.Count ? ResourceManager.Instance?.LoadAsset<Sprite>(pets[index]) : null;
            if (Icon.Sprite != null) Icon.SetNativeSize();
        }
        var free = data.babyAmount == 0;
        FreeText?.SetActive(free);
        CoinText?.GameObject.SetActive(!free);
        CoinLabelText?.SetActive(!free);
        if (CoinText != null) CoinText.Value = data.babyAmount.ToString(CultureInfo.InvariantCulture);
        if (GradeText != null) GradeText.Value = data.gradeName ?? "";
        if (BookText != null) BookText.Value = data.bookName ?? "";
        if (TypeText != null) TypeText.Value = data.versionName ?? "";
        Hot?.SetActive(data.hot);
        Bought?.SetActive(data.hasBought);
    }
}
