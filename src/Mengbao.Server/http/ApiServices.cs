using Mengbao.Server.Content;
using Mengbao.Server.Hall;
using Mengbao.Server.Store;

namespace Mengbao.Server.Http;

/// <summary>What the operations work with.</summary>
public sealed record ApiServices(ServerStore Store, GameContent Content, PresenceRegistry Presence, ServerUrls Urls, ServerRandom Random, string AvatarDirectory, ParentalGate ParentalGate, TimeProvider Clock, bool TestAuthorizations);
