using Mengbao.Client.Core;
using Mengbao.Protocol.Http;
using ResponderProto;

namespace Mengbao.Client.Net.Proto;

public static class ResponderProtoEnumExtensions
{
    /// <summary>The bus event of a responder kind: the kind + 400.</summary>
    public static EventDef Event(this ProtoEnum value) => (EventDef)((int)value + EventLayerDef.Responder);

    /// <summary>A race question as a battle-room question; the explanation is dropped, an absent answer reads 0.</summary>
    public static RoomProto.Question ToRoom(this Question question)
    {
        var room = new RoomProto.Question
        {
            QuestionId = question.QuestionId,
            MengbaoId = question.MengbaoId,
            Level = question.Level,
            Title = question.Title,
        };
        room.Options.AddRange(question.Options);
        if (question.ShouldSerializeAnswer())
        {
            room.Answer = question.Answer;
        }

        return room;
    }

    /// <summary>A held prop as a prop record with <c>id</c>, <c>count</c> and <c>type</c>.</summary>
    public static PropData ToProp(this UserProp prop) => new()
    {
        id = prop.PropId,
        count = prop.Count,
        type = prop.Type,
    };
}
