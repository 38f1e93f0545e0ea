/*
 * Describes one pet with its texts for capturing, buying and upgrading; the kind is computed from
 * the id.
 */
using System.Text.Json.Serialization;

namespace Mengbao.Protocol.Http;

public class BabyData
{
    public int id { get; set; }
    public string? name { get; set; }
    public string? image { get; set; }
    public string? desc { get; set; }
    public int level { get; set; }
    /// <summary>
    /// Kept as the raw number; cast to BabyOptionType, so 2 means Upgrade.
    /// </summary>
    public int type { get; set; }
    public string? captureContent { get; set; }
    public string? buyContent { get; set; }
    public string? buyTip { get; set; }
    public string? upgradeContent { get; set; }
    public string? upgradeTip { get; set; }

    /// <summary>The pet kind named by <see cref="id"/> (ids start at 1).</summary>
    [JsonIgnore]
    public BabyType BabyType => (BabyType)(id - 1);
}
