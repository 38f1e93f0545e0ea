using Mengbao.Client.Core;
using ResponderProto;

namespace Mengbao.Client.Net.Proto;

/// <summary>Builds responder request envelopes from a kind and the caller's argument array. Any thread.</summary>
public class ResponderProtoFactory
{
    /// <summary>
    /// The envelope of <paramref name="kind"/> with its body built from <paramref name="args"/>; throws
    /// <see cref="NotSupportedException"/> for reply and notification kinds and for <c>ReqReplayQuestion</c>,
    /// which has no envelope field.
    /// </summary>
    public ReqMessage GetRequest(ProtoEnum kind, params object[] args)
    {
        var req = new ReqMessage { Proto = (int)kind };
        object body = kind switch
        {
            ProtoEnum.ReqHeartBeat => req.ReqHeartBeat = new ReqHeartBeat { Id = Convert.ToInt32(args[0]), Time = Convert.ToInt64(args[1]) },
            ProtoEnum.ReqJoinResponder => req.ReqJoinResponder = (ReqJoinResponder)args[0],
            ProtoEnum.ReqAnswer => req.ReqAnswer = (ReqAnswer)args[0],
            ProtoEnum.ReqProp => req.ReqProp = (ReqProp)args[0],
            ProtoEnum.ReqReplayPre => req.ReqReplayPre = new ReqReplayPre(),
            ProtoEnum.ReqReplayNext => req.ReqReplayNext = new ReqReplayNext(),
            ProtoEnum.ReqGameOver => req.ReqGameOver = new ReqGameOver(),
            _ => throw new NotSupportedException("Not supported type " + kind),
        };

        if (Log.Enabled)
        {
            if (kind == ProtoEnum.ReqHeartBeat)
            {
                Log.Warning("{0} {1}", ProtoText.Of(body), DateTime.Now);
            }
            else
            {
                Log.Info("{0} {1}", ProtoText.Of(body), DateTime.Now);
            }
        }

        return req;
    }
}
