namespace Mengbao.Server.Content;

/// <summary>A battle prop; <see cref="Type"/> 1 is used in the question phase, 2 in the answer phase.</summary>
public sealed record PropDefinition(int Id, string Name, string Description, int Price, int Type);
