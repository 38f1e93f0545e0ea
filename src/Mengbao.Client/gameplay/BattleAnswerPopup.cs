using Mengbao.Client.UI;

namespace Mengbao.Client.Gameplay;

/// <summary>The answer phase overlay of the battle. Its behaviour is built with its screen; until then it opens as a plain view.</summary>
[Bind]
public class BattleAnswerPopup : BaseUI;
