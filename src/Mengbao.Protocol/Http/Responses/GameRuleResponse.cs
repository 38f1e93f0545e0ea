/*
 * Reply envelope around GameRuleData, whose content can itself be null.
 */
namespace Mengbao.Protocol.Http;

public class GameRuleResponse : AbstractResponse
{
    public GameRuleData? data { get; set; }
}
