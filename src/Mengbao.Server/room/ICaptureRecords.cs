namespace Mengbao.Server.Room;

/// <summary>Where finished captures are kept: the pet, its level, the coins and the history row.</summary>
public interface ICaptureRecords
{
    /// <summary>Stores <paramref name="result"/> at once, all of it or nothing.</summary>
    CaptureReward Record(CaptureResult result);
}
