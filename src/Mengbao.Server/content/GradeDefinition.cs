namespace Mengbao.Server.Content;

/// <summary>A school grade, 1 to 9, with its label.</summary>
public sealed record GradeDefinition(int Grade, string Display);
