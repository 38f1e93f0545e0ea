using Mengbao.Engine.Input;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.UI.Widgets;

/// <summary>
/// A selectable list item with colour feedback: its images and texts (minus <see cref="ExcludeList"/>)
/// take the normal, highlighted, pressed or disabled colour. <see cref="OnClick"/> runs on every
/// click, also of a disabled item, with the item's enable flag. Main thread only.
/// </summary>
public class SelectedItemController : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public enum SelectedType
    {
        Once = 0,
        Tap = 1,
    }

    public ItemColors colorBlock = ItemColors.Default;

    public List<GameObject> ExcludeList = [];

    public List<Image> imageList = [];

    public List<Text> textList = [];

    public bool enable = true;

    public SelectedType SelectType;

    public bool Selected;

    public Action<SelectedItemController, bool>? OnClick;

    public void Init()
    {
        imageList = [];
        foreach (var image in GameObject.GetComponentsInChildren<Image>(includeInactive: true))
            if (!IsExcluded(image.GameObject)) imageList.Add(image);
        textList = [];
        foreach (var text in GameObject.GetComponentsInChildren<Text>(includeInactive: true))
            if (!IsExcluded(text.GameObject)) textList.Add(text);
    }

    public void Enable(bool flag)
    {
        Init();
        enable = flag;
        SetColor(flag ? colorBlock.normalColor : colorBlock.disabledColor);
    }

    public void SetColor(Color c)
    {
        foreach (var image in imageList) image.Color = c;
        foreach (var text in textList) text.Color = c;
    }

    public void Clear() => imageList.Clear();

    public void OnPointerEnter(PointerEventData e)
    {
        if (enable && !Selected) SetColor(colorBlock.highlightedColor);
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (enable && !Selected) SetColor(colorBlock.normalColor);
    }

    public bool OnPointerClick(PointerEventData e)
    {
        Click();
        return true;
    }

    /// <summary>What a click does: select this object, flip <see cref="Selected"/>, repaint, tell <see cref="OnClick"/>.</summary>
    public void Click()
    {
        Host?.Ui.Events.SetSelected(GameObject);
        Selected = !Selected;
        if (enable)
        {
            if (SelectType == SelectedType.Once) SetColor(colorBlock.normalColor);
            else SetColor(Selected ? colorBlock.pressedColor : colorBlock.normalColor);
        }
        OnClick?.Invoke(this, enable);
    }

    private bool IsExcluded(GameObject obj) => ExcludeList.Contains(obj);
}
