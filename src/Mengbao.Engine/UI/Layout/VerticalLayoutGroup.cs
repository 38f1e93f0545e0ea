namespace Mengbao.Engine.UI;

/// <summary>Lays the children out top to bottom in one column. Main thread only.</summary>
public sealed class VerticalLayoutGroup() : HorizontalOrVerticalLayoutGroup(1);
