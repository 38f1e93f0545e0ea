using Mengbao.Client.UI;

namespace Mengbao.Client.Gameplay;

/// <summary>The information overlay of the responder battle. Its behaviour is built with its screen; until then it opens as a plain view.</summary>
[Bind]
public class BattleInfo2Popup : BaseUI;
