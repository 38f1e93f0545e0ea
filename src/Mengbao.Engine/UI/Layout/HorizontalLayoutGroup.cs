namespace Mengbao.Engine.UI;

/// <summary>Lays the children out left to right in one row. Main thread only.</summary>
public sealed class HorizontalLayoutGroup() : HorizontalOrVerticalLayoutGroup(0);
