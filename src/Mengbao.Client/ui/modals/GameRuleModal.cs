namespace Mengbao.Client.UI.Modals;

/// <summary>The game rules in a message box. All of it is in its template.</summary>
[Bind]
public class GameRuleModal : CommonModal;
