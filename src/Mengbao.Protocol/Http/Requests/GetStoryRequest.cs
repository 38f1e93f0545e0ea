/*
 * Selects a story by position and rank; both default to 0.
 */
namespace Mengbao.Protocol.Http;

public class GetStoryRequest : BaseRequest
{
    public int position { get; set; }
    public int rank { get; set; }
}
