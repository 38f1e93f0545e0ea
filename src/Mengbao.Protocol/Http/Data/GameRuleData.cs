/*
 * Holds the rule text that GameRuleResponse delivers, null when absent.
 */
namespace Mengbao.Protocol.Http;

public class GameRuleData
{
    public string? content { get; set; }
}
