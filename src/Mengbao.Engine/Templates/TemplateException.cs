namespace Mengbao.Engine.Templates;

/// <summary>A template or scene that cannot be read or instantiated; the message says where and why.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string message) : base(message) { }

    public TemplateException(string message, Exception inner) : base(message, inner) { }

    public TemplateException() { }
}
