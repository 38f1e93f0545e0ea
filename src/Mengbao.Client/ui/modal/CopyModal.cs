namespace Mengbao.Client.UI.Modals;

/// <summary>A prompt to copy a text. All of it is in its template.</summary>
[Bind]
public class CopyModal : CommonModal;
