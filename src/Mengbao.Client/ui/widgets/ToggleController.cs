using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.UI.Widgets;

/// <summary>Holds the label of a toggle: the first text under it unless the template names one.</summary>
public class ToggleController : Component
{
    public Text? Text;

    protected override void Awake() => Text ??= GameObject.GetComponentInChildren<Text>(includeInactive: true);
}
