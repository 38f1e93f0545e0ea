/*
 * Turns a request kind and a loose argument array into one hall envelope, holding the kind's
 * number and the single body that belongs to it. The body is also written to the log when logging
 * is on. No state is kept between calls, so each call yields a new envelope.
 */
using HallProto;
using Mengbao.Client.Core;

namespace Mengbao.Client.Net.Proto;

/// <summary>Builds hall request envelopes from a kind and the caller's argument array. Any thread.</summary>
public class HallProtoFactory
{
    /// <summary>
    /// The envelope of <paramref name="kind"/> with its body built from <paramref name="args"/>;
    /// throws <see cref="NotSupportedException"/> for a kind that is not a hall request.
    /// </summary>
    public ReqMessage GetRequest(ProtoEnum kind, params object[] args)
    {
        var req = new ReqMessage { Proto = (int)kind };
        // Each arm stores the body in the envelope and yields the same object for the log below.
        // Arguments are positional: ReqHeartBeat with 7 and 1000 gives Id 7 and Time 1000. Convert
        // takes any numeric type and turns null into 0, while a cast needs the exact type and
        // otherwise throws InvalidCastException. A missing argument throws
        // IndexOutOfRangeException. Bodies passed in ready-made are not copied, so later changes
        // by the caller show in the envelope.
        object body = kind switch
        {
            ProtoEnum.ReqHeartBeat => req.ReqHeartBeat = new ReqHeartBeat { Id = Convert.ToInt32(args[0]), Time = Convert.ToInt64(args[1]) },
            ProtoEnum.ReqJoin => req.ReqJoin = new ReqJoin { Token = (string)args[0] },
            ProtoEnum.ReqMatchUser => req.ReqMatchUser = new ReqMatchUser { MengbaoIds = (int[])args[0] },
            ProtoEnum.ReqCancelMatchUser => req.ReqCancelMatchUser = new ReqCancelMatchUser(),
            ProtoEnum.ReqCaptureMengbao => req.ReqCaptureMengbao = new ReqCaptureMengbao { CourseId = Convert.ToInt32(args[0]) },
            ProtoEnum.ReqInviteFriend => req.ReqInviteFriend = (ReqInviteFriend)args[0],
            ProtoEnum.ReqCancelInviteFriend => req.ReqCancelInviteFriend = new ReqCancelInviteFriend { UserId = Convert.ToInt32(args[0]) },
            ProtoEnum.ReqCreateRoom => req.ReqCreateRoom = (ReqCreateRoom)args[0],
            ProtoEnum.ReqGetRoomList => req.ReqGetRoomList = new ReqGetRoomList(),
            ProtoEnum.ReqAttendRoom => req.ReqAttendRoom = (ReqAttendRoom)args[0],
            ProtoEnum.ReqAgreeRoom => req.ReqAgreeRoom = (ReqAgreeRoom)args[0],
            ProtoEnum.ReqGetResponderList => req.ReqGetResponderList = new ReqGetResponderList(),
            ProtoEnum.ReqEnterResponder => req.ReqEnterResponder = (ReqEnterResponder)args[0],
            ProtoEnum.ReqLeaveResponder => req.ReqLeaveResponder = (ReqLeaveResponder)args[0],
            ProtoEnum.ReqAgreeResponder => req.ReqAgreeResponder = (ReqAgreeResponder)args[0],
            ProtoEnum.ReqTeamResponder => req.ReqTeamResponder = new ReqTeamResponder { UserId = Convert.ToInt32(args[0]) },
            ProtoEnum.ReqAgreeTeamResponder => req.ReqAgreeTeamResponder = new ReqAgreeTeamResponder { UserId = Convert.ToInt32(args[0]) },
            ProtoEnum.ReqCancelTeamResponder => req.ReqCancelTeamResponder = new ReqCancelTeamResponder { UserId = Convert.ToInt32(args[0]) },
            _ => throw new NotSupportedException("Not supported type " + kind),
        };

        // Checked first so that no body text is built while logging is off.
        if (Log.Enabled)
        {
            // Heartbeats log at warning level without a time, ReqCancelInviteFriend is left out,
            // and other kinds log at info level with the local time.
            if (kind == ProtoEnum.ReqHeartBeat)
            {
                Log.Warning(ProtoText.Of(body));
            }
            else if (kind != ProtoEnum.ReqCancelInviteFriend)
            {
                Log.Info("{0} {1}", ProtoText.Of(body), DateTime.Now);
            }
        }

        return req;
    }
}
