using System.Security.Cryptography;
using System.Text;

namespace Mengbao.Server.Store;

/// <summary>
/// Tokens are random 32-character hex strings (no "-"); only their SHA-256 is stored, so the
/// database file alone does not let anyone act as a player.
/// </summary>
internal static class TokenHasher
{
    public static string NewToken() => RandomNumberGenerator.GetHexString(32, lowercase: true);

    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
