/*
 * Reply envelope around one StoryData; data is null if absent.
 */
namespace Mengbao.Protocol.Http;

public class GetStoryResponse : AbstractResponse
{
    public StoryData? data { get; set; }
}
