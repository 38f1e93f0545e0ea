using Mengbao.Server.Content;

namespace Mengbao.Server.Room;

/// <summary>
/// How a bot plays a battle: it picks questions (harder ones more often) and now and then a prop,
/// and answers right with the chance <see cref="Skill"/>, which grows with its rank. It never sees
/// more than a player would, apart from knowing whether it is sure of an answer.
/// </summary>
public sealed class BattleBot(double skill, Random random)
{
    public double Skill { get; } = skill;

    /// <summary>Right answers three times in five at rank 1, up to nine in ten.</summary>
    public static BattleBot ForRank(int rank, Random random) => new(Math.Min(0.9, 0.55 + 0.05 * rank), random);

    /// <summary>A natural pause: the rule's delay plus up to half of it again.</summary>
    public TimeSpan Think(TimeSpan baseDelay) => baseDelay + baseDelay * (random.NextDouble() / 2);

    /// <summary>The questions to send and the question-phase props to use with them.</summary>
    public (List<int> Questions, List<int> Props) Pick(IReadOnlyList<QuestionItem> pool, int left, IReadOnlyDictionary<int, int> stock)
    {
        var props = new List<int>();
        var count = 1;
        if (left >= 2 && pool.Count >= 2 && Has(stock, BattleProps.DoubleSend) && random.NextDouble() < 0.3)
        {
            props.Add(BattleProps.DoubleSend);
            count = 2;
        }
        else if (Has(stock, BattleProps.HalfTime) && random.NextDouble() < 0.2)
        {
            props.Add(BattleProps.HalfTime);
        }
        else if (Has(stock, BattleProps.TakeTenSeconds) && random.NextDouble() < 0.2)
        {
            props.Add(BattleProps.TakeTenSeconds);
        }
        var picked = pool.OrderByDescending(q => q.Level + random.NextDouble() * 2).Take(count).Select(q => q.Id).ToList();
        return (picked, props);
    }

    /// <summary>One option per question (1-4) and the answer-phase props to use with them.</summary>
    public (List<(int QuestionId, int Option)> Answers, List<int> Props) Answer(IReadOnlyList<QuestionItem> questions, IReadOnlyDictionary<int, int> stock)
    {
        var answers = new List<(int, int)>();
        var sure = true;
        foreach (var question in questions)
        {
            if (random.NextDouble() < Skill)
            {
                answers.Add((question.Id, question.Answer));
                continue;
            }
            sure = false;
            var wrong = Enumerable.Range(1, question.Options.Count).Where(o => o != question.Answer).ToList();
            answers.Add((question.Id, wrong[random.Next(wrong.Count)]));
        }
        var props = new List<int>();
        var wish = sure ? new[] { BattleProps.Power, BattleProps.DoubleScore } : [BattleProps.Skip, BattleProps.DeleteWrong];
        var usable = wish.FirstOrDefault(p => Has(stock, p));
        if (usable != 0 && random.NextDouble() < 0.25)
        {
            props.Add(usable);
        }
        return (answers, props);
    }

    private static bool Has(IReadOnlyDictionary<int, int> stock, int propId) => stock.GetValueOrDefault(propId) > 0;
}
