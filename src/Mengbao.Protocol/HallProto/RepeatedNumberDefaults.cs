namespace HallProto;

// The generator maps repeated numbers to arrays that start out null; an absent repeated
// field must read as having no elements, so these messages start with empty arrays.
// Decoding appends to them; an empty array is not written.

public partial class ReqMatchUser
{
    public ReqMatchUser() => MengbaoIds = [];
}

public partial class ResJoinRoom
{
    public ResJoinRoom() => MengbaoIds = [];
}
