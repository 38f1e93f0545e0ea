using System.ComponentModel;

namespace Mengbao.Client.Core;

/// <summary>Whose answers a battle message concerns: the own side or the opponent.</summary>
public enum UserType
{
    [Description("我方")]
    Left = 0,

    [Description("对手")]
    Right = 1,
}
