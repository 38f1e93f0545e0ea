using Mengbao.Client.Session;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Gameplay;

/// <summary>The props the battle popups offer: positions 4 to 7 of the stored prop list (ids 5 to 8).</summary>
internal static class PopupProps
{
    public const int First = 4;

    public const int Count = 4;

    /// <summary>The offered props; a shorter stored list offers what it has of them.</summary>
    public static List<PropData> Offered() =>
        [.. (LocalManager.Instance?.AddonItemList?.props ?? []).Skip(First).Take(Count)];
}
