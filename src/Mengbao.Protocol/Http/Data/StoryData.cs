/*
 * Story content together with the player's rank, share text and state flags; absent flags read as
 * false, and video may be null.
 */
namespace Mengbao.Protocol.Http;

public class StoryData
{
    public string? content { get; set; }
    public int rank { get; set; }
    public int rankCount { get; set; }
    public int rankTotalCount { get; set; }
    public string? shareContent { get; set; }
    public bool hasMessage { get; set; }
    public bool apple { get; set; }
    public bool watched { get; set; }
    public string? video { get; set; }
}
