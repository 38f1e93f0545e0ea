using Mengbao.Client.Resources;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// One answer option: its letter picture and its text. The option object also carries a button and a
/// <see cref="SelectedItemController"/>, through which a question's selection sees the taps. The filler
/// sets the fields and calls <see cref="Setup"/>. Main thread only.
/// </summary>
public class QuestionOptionController : Component
{
    public int QuestionId;

    public OptionType Option;

    public string Message = "";

    public Image? OptionImage;

    public Text? OptionText;

    public bool EnableOption;

    /// <summary>Shown when the server judged this option right.</summary>
    public GameObject? RightMark;

    /// <summary>Shown when the server judged this option wrong.</summary>
    public GameObject? WrongMark;

    public Button? Button => GetComponent<Button>();

    public SelectedItemController? SelectedItem => GetComponent<SelectedItemController>();

    public void Setup()
    {
        if (OptionImage != null)
        {
            var index = (int)Option;
            var letters = DynamicResourceDefs.QuestionOptionAssetList;
            OptionImage.Sprite = index >= 0 && index < letters.Count ? ResourceManager.Instance?.LoadAsset<Sprite>(letters[index]) : null;
        }
        if (OptionText != null) OptionText.Value = Message ?? "";
        if (Button is { } button) button.Interactable = EnableOption;
        ShowVerdict(null);
    }

    /// <summary>Meadow light: the bar of an option judged right.</summary>
    public static readonly Color RightColor = new(0.84f, 0.96f, 0.78f);

    /// <summary>Coral light: the bar of an option judged wrong.</summary>
    public static readonly Color WrongColor = new(1f, 0.84f, 0.84f);

    /// <summary>Shows the right or the wrong mark over the letter and tints the bar to match; null shows neither.</summary>
    public void ShowVerdict(bool? correct)
    {
        RightMark?.SetActive(correct == true);
        WrongMark?.SetActive(correct == false);
        OptionImage?.GameObject.SetActive(correct == null);
        if (correct is { } right) SelectedItem?.SetColor(right ? RightColor : WrongColor);
    }
}
