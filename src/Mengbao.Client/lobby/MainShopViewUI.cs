using Mengbao.Client.UI;

namespace Mengbao.Client.Lobby;

/// <summary>The shop. Its behaviour is built with its screen; until then it opens as a plain view.</summary>
[Bind]
public class MainShopViewUI : BaseUI;
