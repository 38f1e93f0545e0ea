namespace Mengbao.Client.UI;

/// <summary>Marks a view class that <see cref="UIManager"/> may open; exactly the classes of <see cref="UIAutoBind.List"/> carry it.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class BindAttribute : Attribute;
