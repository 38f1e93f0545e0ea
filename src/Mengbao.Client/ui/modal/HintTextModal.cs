namespace Mengbao.Client.UI.Modals;

/// <summary>A hint text in a message box. All of it is in its template.</summary>
[Bind]
public class HintTextModal : CommonModal;
