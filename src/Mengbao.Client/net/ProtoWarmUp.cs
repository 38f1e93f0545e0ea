using Mengbao.Protocol.Wire;

namespace Mengbao.Client.Net;

/// <summary>
/// Builds the serializers of the three socket protocols on a worker thread at start-up. The serializer
/// compiles each message type on its first use, about 70 ms for the hall's, which would otherwise land on
/// the main loop in the frame that opens the main view and sends the hall join.
/// </summary>
public static class ProtoWarmUp
{
    public static Task Start() => Task.Run(() =>
    {
        Warm<HallProto.ReqMessage, HallProto.ResMessage>();
        Warm<RoomProto.ReqMessage, RoomProto.ResMessage>();
        Warm<ResponderProto.ReqMessage, ResponderProto.ResMessage>();
    });

    // An empty request out and an empty reply in build both directions' serializers and the reply's wire shape.
    private static void Warm<TReq, TRes>() where TReq : new()
    {
        using var stream = new MemoryStream();
        WireEncoder.Encode(stream, new TReq());
        try
        {
            WireDecoder.Decode<TRes>(ReadOnlyMemory<byte>.Empty);
        }
        catch (InvalidDataException)
        {
            // An empty reply lacks its required fields in some protocols; the serializer is built all the same.
        }
    }
}
