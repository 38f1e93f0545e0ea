namespace Mengbao.Client.UI.Widgets;

/// <summary>Called when a countdown of <see cref="CounterController"/> reaches 0.</summary>
public delegate void CouterComplete();
