namespace Mengbao.Server.Content;

/// <summary>A question a grown-up answers easily; <see cref="Answer"/> counts from 1.</summary>
public sealed record ParentalQuestion(string Title, IReadOnlyList<string> Options, int Answer);
