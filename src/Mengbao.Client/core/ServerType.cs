namespace Mengbao.Client.Core;

/// <summary>The server sets of "Config": the value is the position of the set in <c>ServerList</c>.</summary>
public enum ServerType
{
    Test = 0,
    Prod = 1,
}
