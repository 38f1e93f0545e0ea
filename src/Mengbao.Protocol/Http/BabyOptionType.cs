namespace Mengbao.Protocol.Http;

/// <summary>What the player may do with an offered pet (<see cref="BabyData.type"/>).</summary>
public enum BabyOptionType
{
    Capture = 0,
    Buy = 1,
    Upgrade = 2,
    CaptureAgain = 3,
}
