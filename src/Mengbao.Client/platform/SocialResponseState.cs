namespace Mengbao.Client.Platform;

/// <summary>How an SDK request ended.</summary>
public enum SocialResponseState
{
    Begin,
    Success,
    Fail,
    Cancel,
}
