namespace Mengbao.Server.Room;

/// <summary>What a recorded capture gave the player's pet.</summary>
public enum CaptureRewardKind
{
    /// <summary>The pet was not caught.</summary>
    None,

    /// <summary>A pet the player did not have joined them at level 1.</summary>
    NewPet,

    /// <summary>A pet the player had gained a level.</summary>
    LevelUp,

    /// <summary>A pet the player had was at the top level already.</summary>
    TopLevel,
}

/// <summary>The pet's reward and its level after the capture.</summary>
public sealed record CaptureReward(CaptureRewardKind Kind, int Level);
