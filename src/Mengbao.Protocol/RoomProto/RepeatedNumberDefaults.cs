namespace RoomProto;

// The generator maps repeated numbers to arrays that start out null; an absent repeated
// field must read as having no elements, so these messages start with empty arrays.
// Decoding appends to them; an empty array is not written.

public partial class ReqQuestion
{
    public ReqQuestion()
    {
        QuestionIds = [];
        Propids = [];
    }
}

public partial class ReqAnswer
{
    public ReqAnswer() => Propids = [];
}

public partial class ResMyQuestion
{
    public ResMyQuestion() => Propids = [];
}

public partial class ResEnemyQuestion
{
    public ResEnemyQuestion() => Propids = [];
}

public partial class ResMyAnswer
{
    public ResMyAnswer() => Propids = [];
}

public partial class ResEnemyAnswer
{
    public ResEnemyAnswer() => Propids = [];
}
