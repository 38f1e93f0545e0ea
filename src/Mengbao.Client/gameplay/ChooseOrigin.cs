namespace Mengbao.Client.Gameplay;

/// <summary>
/// Why pet selection or the waiting view was opened: a head-to-head invitation, or a team invitation of the
/// responder race (the waiting view only).
/// </summary>
public enum ChooseOrigin
{
    Invite = 0,
    Responder = 1,
}
