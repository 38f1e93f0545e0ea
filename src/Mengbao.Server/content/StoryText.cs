namespace Mengbao.Server.Content;

/// <summary>The main view's centre and bottom texts for one day.</summary>
public sealed record StoryText(string Content, string ShareContent);
