using Mengbao.Client.UI;

namespace Mengbao.Client.Lobby;

/// <summary>The main view. Its behaviour is built with its screen; until then it opens as a plain view.</summary>
[Bind]
public class MainViewUI : BaseUI;
