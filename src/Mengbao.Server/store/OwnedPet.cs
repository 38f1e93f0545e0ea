namespace Mengbao.Server.Store;

/// <summary>A pet a player has, with its level.</summary>
public sealed record OwnedPet(int PetId, int Level);
