namespace Mengbao.Server.Content;

/// <summary>Computation drills that fit each school grade, with a worked explanation.</summary>
internal static class ArithmeticGenerator
{
    public static GeneratedQuestion Next(int grade, Random r) => grade switch
    {
        1 => Grade1(r),
        2 => Grade2(r),
        3 => Grade3(r),
        4 => Grade4(r),
        5 => Grade5(r),
        6 => Grade6(r),
        7 => Grade7(r),
        8 => Grade8(r),
        _ => Grade9(r),
    };

    private static GeneratedQuestion Grade1(Random r)
    {
        if (r.Next(2) == 0)
        {
            int a = r.Next(1, 11), b = r.Next(1, 11);
            return NumberChoices.Question($"{a} + {b} = ?", a + b, $"{a} 加 {b}，从 {a} 往后数 {b} 个，得 {a + b}。", r);
        }
        int x = r.Next(5, 21), y = r.Next(1, x);
        return NumberChoices.Question($"{x} - {y} = ?", x - y, $"{x} 减 {y}，从 {x} 往前数 {y} 个，得 {x - y}。", r);
    }

    private static GeneratedQuestion Grade2(Random r)
    {
        switch (r.Next(3))
        {
            case 0:
                {
                    int a = r.Next(10, 60), b = r.Next(10, 40);
                    return NumberChoices.Question($"{a} + {b} = ?", a + b, $"个位 {a % 10} + {b % 10}，十位 {a / 10} + {b / 10}，合起来是 {a + b}。", r);
                }
            case 1:
                {
                    int a = r.Next(30, 100), b = r.Next(10, a);
                    return NumberChoices.Question($"{a} - {b} = ?", a - b, $"{a} - {b} = {a - b}，可以用 {a - b} + {b} = {a} 来验算。", r);
                }
            default:
                {
                    int a = r.Next(2, 10), b = r.Next(2, 10);
                    return NumberChoices.Question($"{a} × {b} = ?", a * b, $"乘法口诀：{Math.Min(a, b)} 乘 {Math.Max(a, b)} 得 {a * b}。", r);
                }
        }
    }

    private static GeneratedQuestion Grade3(Random r)
    {
        switch (r.Next(3))
        {
            case 0:
                {
                    int b = r.Next(2, 10), q = r.Next(2, 10), a = b * q;
                    return NumberChoices.Question($"{a} ÷ {b} = ?", q, $"想乘法口诀：{b} × {q} = {a}，所以 {a} ÷ {b} = {q}。", r);
                }
            case 1:
                {
                    int a = r.Next(12, 100), b = r.Next(2, 10);
                    return NumberChoices.Question($"{a} × {b} = ?", a * b, $"{a} × {b} = {a / 10 * 10} × {b} + {a % 10} × {b} = {a / 10 * 10 * b} + {a % 10 * b} = {a * b}。", r, 10);
                }
            default:
                {
                    int a = r.Next(100, 600), b = r.Next(100, 400);
                    return NumberChoices.Question($"{a} + {b} = ?", a + b, $"相同数位对齐，从个位加起，满十向前一位进一，得 {a + b}。", r, 10);
                }
        }
    }

    private static GeneratedQuestion Grade4(Random r)
    {
        switch (r.Next(3))
        {
            case 0:
                {
                    int a = r.Next(12, 50), b = r.Next(11, 30);
                    return NumberChoices.Question($"{a} × {b} = ?", a * b, $"{a} × {b} = {a} × {b / 10 * 10} + {a} × {b % 10} = {a * (b / 10 * 10)} + {a * (b % 10)} = {a * b}。", r, 10);
                }
            case 1:
                {
                    int b = r.Next(2, 10), q = r.Next(12, 100), a = b * q;
                    return NumberChoices.Question($"{a} ÷ {b} = ?", q, $"{b} × {q} = {a}，所以 {a} ÷ {b} = {q}。", r);
                }
            default:
                {
                    int a = r.Next(5, 50), b = r.Next(2, 10), c = r.Next(2, 10);
                    return NumberChoices.Question($"{a} + {b} × {c} = ?", a + b * c, $"先算乘法再算加法：{b} × {c} = {b * c}，{a} + {b * c} = {a + b * c}。", r);
                }
        }
    }

    private static GeneratedQuestion Grade5(Random r)
    {
        switch (r.Next(3))
        {
            case 0:
                {
                    decimal a = r.Next(11, 99) / 10m, b = r.Next(11, 99) / 10m;
                    return NumberChoices.Question($"{NumberChoices.Text(a)} + {NumberChoices.Text(b)} = ?", a + b, $"小数点对齐再相加：{NumberChoices.Text(a)} + {NumberChoices.Text(b)} = {NumberChoices.Text(a + b)}。", r, 0.1m);
                }
            case 1:
                {
                    int x = r.Next(2, 40), a = r.Next(2, 30), b = x + a;
                    return NumberChoices.Question($"解方程：x + {a} = {b}，x = ?", x, $"方程两边同时减去 {a}：x = {b} - {a} = {x}。", r);
                }
            default:
                {
                    int x = r.Next(2, 15), a = r.Next(2, 10), b = x * a;
                    return NumberChoices.Question($"解方程：{a}x = {b}，x = ?", x, $"方程两边同时除以 {a}：x = {b} ÷ {a} = {x}。", r);
                }
        }
    }

    private static GeneratedQuestion Grade6(Random r)
    {
        if (r.Next(2) == 0)
        {
            int d = r.Next(5, 13), a = r.Next(1, d - 1), b = r.Next(1, d - a);
            var right = $"{a + b}/{d}";
            var wrong = new List<string> { $"{a + b}/{d + d}", $"{a * b}/{d}" }
                .Where(w => w != right && !SameFraction(w, right)).Distinct().ToList();
            var filler = 1;
            while (wrong.Count < 3)
            {
                var candidate = $"{a + b + filler}/{d}";
                if (!wrong.Contains(candidate) && !SameFraction(candidate, right))
                {
                    wrong.Add(candidate);
                }
                filler++;
            }
            return new GeneratedQuestion($"{a}/{d} + {b}/{d} = ?", right, wrong.Take(3).ToList(), $"同分母分数相加，分母不变，分子相加：{a} + {b} = {a + b}，所以结果是 {a + b}/{d}。");
        }
        int whole = r.Next(2, 11) * 20, percent = r.Next(1, 10) * 10;
        var value = whole * percent / 100;
        return NumberChoices.Question($"{whole} 的 {percent}% 是多少？", value, $"{whole} × {percent}% = {whole} × {percent} ÷ 100 = {value}。", r, 2);
    }

    private static bool SameFraction(string a, string b)
    {
        static (int N, int D) Parse(string s)
        {
            var parts = s.Split('/');
            return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        var (an, ad) = Parse(a);
        var (bn, bd) = Parse(b);
        return an * bd == bn * ad;
    }

    private static GeneratedQuestion Grade7(Random r)
    {
        switch (r.Next(3))
        {
            case 0:
                {
                    int a = r.Next(2, 20), b = r.Next(2, 30);
                    return NumberChoices.Question($"{a} + (-{b}) = ?", a - b, $"加上一个负数等于减去它的相反数：{a} - {b} = {a - b}。", r, 1, true);
                }
            case 1:
                {
                    int a = r.Next(2, 10), b = r.Next(2, 10);
                    return NumberChoices.Question($"(-{a}) × {b} = ?", -a * b, $"异号两数相乘得负数：{a} × {b} = {a * b}，所以结果是 -{a * b}。", r, 1, true);
                }
            default:
                {
                    int x = r.Next(-5, 10), a = r.Next(2, 6), b = r.Next(1, 15), c = a * x + b;
                    return NumberChoices.Question($"解方程：{a}x + {b} = {c}，x = ?", x, $"移项得 {a}x = {c} - {b} = {c - b}，两边除以 {a}，x = {x}。", r, 1, true);
                }
        }
    }

    private static readonly (int A, int B, int C)[] Triples = [(3, 4, 5), (6, 8, 10), (5, 12, 13), (8, 15, 17), (9, 12, 15), (7, 24, 25)];

    private static GeneratedQuestion Grade8(Random r)
    {
        switch (r.Next(3))
        {
            case 0:
                {
                    var n = r.Next(4, 26);
                    return NumberChoices.Question($"√{n * n} = ?", n, $"因为 {n}² = {n * n}，所以 {n * n} 的算术平方根是 {n}。", r);
                }
            case 1:
                {
                    var (a, b, c) = Triples[r.Next(Triples.Length)];
                    return NumberChoices.Question($"直角三角形的两条直角边分别是 {a} 和 {b}，斜边是多少？", c, $"勾股定理：斜边² = {a}² + {b}² = {a * a} + {b * b} = {c * c}，所以斜边是 {c}。", r);
                }
            default:
                {
                    int a = r.Next(11, 30), b = r.Next(1, 10);
                    return NumberChoices.Question($"{a}² - {b}² = ?", a * a - b * b, $"平方差公式：{a}² - {b}² = ({a} + {b})({a} - {b}) = {a + b} × {a - b} = {a * a - b * b}。", r, 10);
                }
        }
    }

    private static GeneratedQuestion Grade9(Random r)
    {
        if (r.Next(2) == 0)
        {
            int p = r.Next(1, 9), q = r.Next(p + 1, 12);
            var right = $"x₁ = {p}，x₂ = {q}";
            var wrong = new List<string> { $"x₁ = -{p}，x₂ = -{q}", $"x₁ = {p}，x₂ = -{q}", $"x₁ = {p + 1}，x₂ = {q + 1}" };
            return new GeneratedQuestion($"方程 x² - {p + q}x + {p * q} = 0 的两个根是？", right, wrong,
                $"因式分解：x² - {p + q}x + {p * q} = (x - {p})(x - {q}) = 0，所以 x₁ = {p}，x₂ = {q}。");
        }
        int k = r.Next(2, 6), b = r.Next(-5, 6), x = r.Next(1, 8);
        var sign = b < 0 ? $"- {-b}" : $"+ {b}";
        return NumberChoices.Question($"一次函数 y = {k}x {sign}，当 x = {x} 时，y = ?", k * x + b, $"把 x = {x} 代入：y = {k} × {x} {sign} = {k * x + b}。", r, 1, true);
    }
}
