namespace Mengbao.Server.Content;

/// <summary>Title and text of a shared page.</summary>
public sealed record ShareText(string Title, string Text);
