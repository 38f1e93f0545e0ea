namespace Mengbao.Server.Content;

/// <summary>One pet kind (ids 1-6) with its texts and prices.</summary>
public sealed record PetDefinition(
    int Id,
    string Name,
    string Image,
    string Description,
    string CaptureContent,
    string BuyContent,
    string BuyTip,
    string UpgradeContent,
    string UpgradeTip,
    int Price,
    int UpgradePrice,
    bool Free);
