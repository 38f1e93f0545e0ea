using Mengbao.Client.Core;
using RoomProto;

namespace Mengbao.Client.Net.Proto;

/// <summary>Builds battle-room request envelopes from a kind and the caller's argument array. Any thread.</summary>
public class RoomProtoFactory
{
    /// <summary>
    /// The envelope of <paramref name="kind"/> with its body built from <paramref name="args"/>;
    /// throws <see cref="NotSupportedException"/> for a kind that is not a room request.
    /// </summary>
    public ReqMessage GetRequest(ProtoEnum kind, params object[] args)
    {
        var req = new ReqMessage { Proto = (int)kind };
        object body = kind switch
        {
            ProtoEnum.ReqHeartBeat => req.ReqHeartBeat = new ReqHeartBeat { Id = Convert.ToInt32(args[0]), Time = Convert.ToInt64(args[1]) },
            ProtoEnum.ReqJoinRoom => req.ReqJoinRoom = new ReqJoinRoom { Token = (string)args[0], RoomId = (string)args[1] },
            ProtoEnum.ReqResumeGame => req.ReqResumeGame = new ReqResumeGame { Token = (string)args[0], RoomId = (string)args[1] },
            ProtoEnum.ReqQuestion => req.ReqQuestion = new ReqQuestion { QuestionIds = (int[])args[0], Propids = (int[])args[1] },
            ProtoEnum.ReqAnswer => req.ReqAnswer = BuildAnswer(args),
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

    /// <summary>The answers in order; prop ids only when a second argument is an array of them.</summary>
    private static ReqAnswer BuildAnswer(object[] args)
    {
        var body = new ReqAnswer();
        body.Answers.AddRange((IEnumerable<Answer>)args[0]);
        if (args.Length > 1 && args[1] is int[] propids)
        {
            body.Propids = propids;
        }

        return body;
    }
}
