namespace Mengbao.Client.Core;

/// <summary>
/// The offsets of the event layers: an event's value is its layer's offset plus the number of what it
/// carries (the <c>ApiType</c> of an HTTP reply, the envelope's <c>proto</c> kind of a socket message).
/// </summary>
public static class EventLayerDef
{
    public const int Base = 0;
    public const int Http = 100;
    public const int Hall = 200;
    public const int Room = 300;
    public const int Responder = 400;
}
