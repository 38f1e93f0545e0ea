namespace Mengbao.Protocol.Http;

/// <summary>How a player logs in; sent as the lower-case member name ("visitor", "wx", ...).</summary>
public enum LoginType
{
    Visitor = 0,
    Wx = 1,
    Qq = 2,
    Apple = 3,
    Parent = 4,
}
