namespace Mengbao.Server.Content;

/// <summary>A question before it gets an id and a shuffled option order: the right option first.</summary>
internal sealed record GeneratedQuestion(string Title, string Right, IReadOnlyList<string> Wrong, string Explanation);
