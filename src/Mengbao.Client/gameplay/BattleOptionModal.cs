using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;

namespace Mengbao.Client.Gameplay;

/// <summary>The battle settings dialog. Its behaviour is built with its screen; until then it opens as a plain view.</summary>
[Bind]
public class BattleOptionModal : CommonModal;
