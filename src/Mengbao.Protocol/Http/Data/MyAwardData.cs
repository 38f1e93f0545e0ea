/*
 * Combines a help text with one player's award entries per week.
 */
namespace Mengbao.Protocol.Http;

public class MyAwardData
{
    public string? help { get; set; }
    /// <summary>
    /// Named users, yet each element is a week's result.
    /// </summary>
    public List<WeekAwardData> users { get; set; } = [];
}
