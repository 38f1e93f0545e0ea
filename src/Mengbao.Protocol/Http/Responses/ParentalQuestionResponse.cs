/*
 * Reply envelope around one question; data is null when absent.
 */
namespace Mengbao.Protocol.Http;

public class ParentalQuestionResponse : AbstractResponse
{
    public ParentalQuestionData? data { get; set; }
}
