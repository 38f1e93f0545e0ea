using Mengbao.Client.UI;

namespace Mengbao.Client.Gameplay;

/// <summary>A battle information overlay that no screen opens. Its behaviour is built with its screen; until then it opens as a plain view.</summary>
[Bind]
public class BattleInfoPopup : BaseUI;
