/*
 * Stores a finished capture through the battle store and turns the pet's level before and after
 * into the reward.
 */
using Mengbao.Server.Store;

namespace Mengbao.Server.Room;

/// <summary>Captures kept in the server's store.</summary>
public sealed class CaptureRecords(BattleRecordStore battles) : ICaptureRecords
{
    public CaptureReward Record(CaptureResult result)
    {
        var level = battles.RecordCapture(result.UserId, result.PetId, result.Caught, result.Coins);
        // Order matters: a miss is ruled out first, then Before 0 gives NewPet, though 0 to 1 is
        // also a rise; 3 to 4 gives LevelUp.
        return level switch
        {
            _ when !result.Caught => new CaptureReward(CaptureRewardKind.None, level.After),
            { Before: 0 } => new CaptureReward(CaptureRewardKind.NewPet, level.After),
            _ when level.After > level.Before => new CaptureReward(CaptureRewardKind.LevelUp, level.After),
            _ => new CaptureReward(CaptureRewardKind.TopLevel, level.After),
        };
    }
}
