namespace Mengbao.Server.Content;

/// <summary>A positive fraction, always kept in lowest terms.</summary>
internal readonly record struct Fraction
{
    public Fraction(int numerator, int denominator)
    {
        if (numerator <= 0 || denominator <= 0) throw new ArgumentOutOfRangeException(nameof(numerator), "fractions here are positive");
        var g = Gcd(numerator, denominator);
        Numerator = numerator / g;
        Denominator = denominator / g;
    }

    public int Numerator { get; }
    public int Denominator { get; }

    public bool IsWhole => Denominator == 1;

    public Fraction Times(Fraction other) => new(Numerator * other.Numerator, Denominator * other.Denominator);
    public Fraction DividedBy(Fraction other) => new(Numerator * other.Denominator, Denominator * other.Numerator);
    public Fraction Plus(Fraction other) => new(Numerator * other.Denominator + other.Numerator * Denominator, Denominator * other.Denominator);

    /// <summary>"3/4", or "2" for a whole number.</summary>
    public override string ToString() => IsWhole ? $"{Numerator}" : $"{Numerator}/{Denominator}";

    public static int Gcd(int a, int b)
    {
        while (b != 0) (a, b) = (b, a % b);
        return Math.Abs(a);
    }

    public static int Lcm(int a, int b) => a / Gcd(a, b) * b;

    /// <summary>
    /// Options for a fraction answer: the corners of a block of a numerator slip and a denominator slip
    /// with the answer on a random corner, every corner a fraction in lowest terms (below one when
    /// <paramref name="proper"/>, as a probability is) and no two equal in value. Null when no such block exists around the answer.
    /// </summary>
    public static List<Fraction>? Choices(Fraction right, Random random, bool proper = false) =>
        Block(right.Numerator, right.Denominator, (n, d) => d > 1 && (!proper || n < d), random)?.Select(c => new Fraction(c.Item1, c.Item2)).ToList();

    /// <summary>
    /// Four coprime pairs around (<paramref name="x"/>, <paramref name="y"/>) that form a block of two
    /// slips, the given pair on a random corner, each pair also passing <paramref name="fits"/>. Slips
    /// of one on both sides would always make one corner a pair of even numbers, so one side moves by two.
    /// </summary>
    public static (int, int)[]? Block(int x, int y, Func<int, int, bool> fits, Random random)
    {
        var placements = new List<(int, int)[]>();
        foreach (var (sx, sy) in new[] { (1, 2), (2, 1), (2, 2), (3, 2), (2, 3) }.OrderBy(_ => random.Next()))
        {
            foreach (var (i, j) in new[] { (0, 0), (-1, 0), (0, -1), (-1, -1) })
            {
                int x0 = x + i * sx, y0 = y + j * sy;
                (int, int)[] corners = [(x0, y0), (x0 + sx, y0), (x0, y0 + sy), (x0 + sx, y0 + sy)];
                if (corners.All(c => c.Item1 > 0 && c.Item2 > 0 && Gcd(c.Item1, c.Item2) == 1 && fits(c.Item1, c.Item2))) placements.Add(corners);
            }
            if (placements.Count > 0) break;
        }
        return placements.Count == 0 ? null : placements[random.Next(placements.Count)];
    }
}
