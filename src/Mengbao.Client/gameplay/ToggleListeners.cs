using Mengbao.Engine.UI;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// The listeners a view gave the toggles of pooled items, kept so that it can take them all back: an
/// item back in its pool must not call the view again. Main thread only.
/// </summary>
public sealed class ToggleListeners
{
    private readonly List<(Toggle Toggle, Action<bool> Listener)> connected = [];

    public void Add(Toggle toggle, Action<bool> listener)
    {
        toggle.OnValueChanged.AddListener(listener);
        connected.Add((toggle, listener));
    }

    public void RemoveAll()
    {
        foreach (var (toggle, listener) in connected) toggle.OnValueChanged.RemoveListener(listener);
        connected.Clear();
    }
}
