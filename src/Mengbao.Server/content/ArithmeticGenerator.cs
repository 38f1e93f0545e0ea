/*
 * Draws a random maths question for one school grade and returns it as a GeneratedQuestion with
 * its title, right answer, wrong answers and a worked explanation. Control goes from Next to the
 * method for the grade, where a switch on a random number picks the kind of drill. Operands are
 * drawn from ranges chosen so that the sum comes out at the right level, often by picking the
 * answer first and computing the task from it. Numeric answers go to NumberChoices, fractions go
 * through Fraction and FractionQuestion, and the remaining kinds build their wrong answers on the
 * spot. Where drawn numbers do not fit, a loop draws again. The static tables are only read, and
 * the caller's Random is the one source of chance, so the order of draws decides which question a
 * given seed yields.
 */
namespace Mengbao.Server.Content;

/// <summary>
/// Computation drills that fit each school grade, with an explanation that shows the method the class
/// learns (making ten, carrying, the multiplication rhyme, place value, ...).
/// </summary>
internal static class ArithmeticGenerator
{
    /// <summary>
    /// Grades 1 to 8 have their own arm; any other value, including 0 or a negative one, falls
    /// through to the ninth-grade drills instead of throwing.
    /// </summary>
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

    /// <summary>
    /// Indexed by digit value, so position n must hold the numeral for n.
    /// </summary>
    private static readonly string[] Digits = ["零", "一", "二", "三", "四", "五", "六", "七", "八", "九"];

    /// <summary>The line of the multiplication rhyme for a × b, smaller factor first: "三七二十一".</summary>
    public static string Rhyme(int a, int b)
    {
        // Both factors must lie between 1 and 9: they index Digits directly, and a product of 100
        // or more would run past the end of the array.
        int small = Math.Min(a, b), large = Math.Max(a, b), product = a * b;
        var result = product < 10 ? "得" + Digits[product]
            : (product / 10 == 1 ? "十" : Digits[product / 10] + "十") + (product % 10 == 0 ? "" : Digits[product % 10]);
        // Three shapes of product: 2 × 3 = 6 gets the filler and gives "二三得六"; 3 × 4 = 12 drops
        // the leading one and gives "三四十二"; 4 × 5 = 20 drops the zero and gives "四五二十".
        return Digits[small] + Digits[large] + result;
    }

    /// <summary>
    /// Results stay between 0 and 99. The last argument passed to NumberChoices is 20 for the small
    /// sums and 100 once the numbers go beyond that.
    /// </summary>
    private static GeneratedQuestion Grade1(Random r)
    {
        switch (r.Next(4))
        {
            case 0:
                {
                    // Adding across ten: split the smaller number to make ten with the larger one.
                    int a = r.Next(2, 10), b = r.Next(11 - a, 10);
                    // Because b starts at 11 - a, the sum is at least 11 and the smaller number
                    // always has something left after filling the ten. For 8 + 5, need is 2, 5
                    // splits into 2 and 3, and 10 + 3 = 13.
                    int big = Math.Max(a, b), small = Math.Min(a, b), need = 10 - big;
                    return NumberChoices.Question($"{a} + {b} = ?", a + b,
                        $"凑十法：把 {small} 分成 {need} 和 {small - need}，{big} + {need} = 10，10 + {small - need} = {a + b}。", r, 1, 2, 0, 20);
                }
            case 1:
                {
                    // Subtracting across ten: take the ones from the ten, then add what is left.
                    int ones = r.Next(1, 9), b = r.Next(ones + 1, 10), a = 10 + ones;
                    // b is larger than the ones digit, so the ones alone never suffice and the ten
                    // must be broken. For 13 - 8: 10 - 8 = 2, then 2 + 3 = 5.
                    return NumberChoices.Question($"{a} - {b} = ?", a - b,
                        $"破十法：把 {a} 分成 10 和 {ones}，10 - {b} = {10 - b}，{10 - b} + {ones} = {a - b}。", r, 1, 2, 0, 20);
                }
            case 2:
                {
                    // The ones add up to 9 at most, so nothing crosses ten. The same numbers serve
                    // both directions: 12 + 5 = 17, or 17 - 5 = 12.
                    int ones = r.Next(0, 9), b = r.Next(1, 10 - ones), a = 10 + ones;
                    return r.Next(2) == 0
                        ? NumberChoices.Question($"{a} + {b} = ?", a + b, $"{a} 是 1 个十和 {ones} 个一，{ones} + {b} = {ones + b}，1 个十和 {ones + b} 个一是 {a + b}。", r, 1, 2, 0, 20)
                        : NumberChoices.Question($"{a + b} - {b} = ?", a, $"{a + b} 是 1 个十和 {ones + b} 个一，{ones + b} - {b} = {ones}，1 个十和 {ones} 个一是 {a}。", r, 1, 2, 0, 20);
                }
            default:
                {
                    // Tens and ones within 100, no carrying yet.
                    int tens = r.Next(1, 8), ones = r.Next(0, 10), a = tens * 10 + ones;
                    if (r.Next(2) == 0)
                    {
                        // At most 9 - tens further tens are added, which keeps the sum at 99 or
                        // below.
                        var add = r.Next(1, 10 - tens) * 10;
                        return NumberChoices.Question($"{a} + {add} = ?", a + add, $"整十数加在十位上：{tens} 个十加 {add / 10} 个十是 {tens + add / 10} 个十，个位还是 {ones}，得 {a + add}。", r, 1, 10, 0, a + add <= 20 ? 20 : 100);
                    }
                    // With no ones there is nothing to take from the ones column, and r.Next(1,
                    // ones + 1) would only have an empty range, so whole tens are subtracted
                    // instead. All the tens may go, leaving 0.
                    if (ones == 0)
                    {
                        var tensOff = r.Next(1, tens + 1) * 10;
                        return NumberChoices.Question($"{a} - {tensOff} = ?", a - tensOff, $"整十数从十位减：{tens} 个十减 {tensOff / 10} 个十是 {tens - tensOff / 10} 个十，个位还是 0，得 {a - tensOff}。", r, 1, 10, 0, a <= 20 ? 20 : 100);
                    }
                    // Taking no more than the ones digit means the tens digit stays as it is,
                    // which is what the explanation says.
                    var take = r.Next(1, ones + 1);
                    return NumberChoices.Question($"{a} - {take} = ?", a - take, $"个位上 {ones} - {take} = {ones - take}，十位上还是 {tens} 个十，得 {a - take}。", r, 1, 10, 0, a <= 20 ? 20 : 100);
                }
        }
    }

    private static GeneratedQuestion Grade2(Random r)
    {
        switch (r.Next(5))
        {
            case 0:
                {
                    // Whole tens are first-grade work; here both numbers have ones, so the ones column is the point.
                    int a = r.Next(12, 80), b = r.Next(12, 99 - a + 1);
                    // The upper bound keeps the sum at 99 or less, and lowering b cannot break
                    // that. The smallest whole ten in range is 20, which becomes 19, so b never
                    // drops below 12.
                    if (b % 10 == 0) b--;
                    return NumberChoices.Question($"{a} + {b} = ?", a + b, AddExplanation(a, b), r, 1, 10, 0, 100);
                }
            case 1:
                {
                    // b is at most a - 10, so the difference has two digits; the step down from a
                    // whole ten below only makes it larger.
                    int a = r.Next(31, 100), b = r.Next(12, a - 9);
                    if (b % 10 == 0) b--;
                    return NumberChoices.Question($"{a} - {b} = ?", a - b, SubtractExplanation(a, b), r, 1, 10, 0, 100);
                }
            case 2:
                {
                    int a = r.Next(2, 10), b = r.Next(2, 10);
                    return NumberChoices.TableFact($"{a} × {b} = ?", a, b, $"想乘法口诀“{Rhyme(a, b)}”，所以 {a} × {b} = {a * b}。", r);
                }
            case 3:
                {
                    // Divisor and quotient are drawn first and multiplied, so the division always
                    // comes out even and stays inside the multiplication table.
                    int b = r.Next(2, 10), q = r.Next(2, 10), a = b * q;
                    return NumberChoices.Question($"{a} ÷ {b} = ?", q, $"想乘法口诀“{Rhyme(b, q)}”，{b} 乘 {q} 得 {a}，所以 {a} ÷ {b} = {q}。", r, 1, 2, 1, 12);
                }
            default:
                {
                    // Division with a remainder: the remainder is always smaller than the divisor.
                    int b = r.Next(3, 10), q = r.Next(2, 10), rest = r.Next(1, b), a = b * q + rest;
                    // Each entry is a two-by-two block of neighbouring quotients and remainders
                    // that contains the right answer. Every quotient and every remainder in it
                    // appears twice, so getting only one half right does not single out the
                    // answer.
                    var placements = new List<(int Q, int R)[]>();
                    foreach (var (i, j) in new[] { (0, 0), (-1, 0), (0, -1), (-1, -1) })
                    {
                        // The offsets place the right answer at each corner of the block in turn.
                        // For 34 ÷ 5 = 6 remainder 4, an unshifted block would need remainder 5
                        // and is dropped; blocks starting at (6, 3) and (5, 3) remain.
                        int q0 = q + i, r0 = rest + j;
                        // The larger remainder must stay below the divisor and the smaller must be
                        // at least 1, so that no choice is ruled out merely by an impossible
                        // remainder.
                        if (q0 >= 1 && r0 >= 1 && r0 + 1 < b) placements.Add([(q0, r0), (q0 + 1, r0), (q0, r0 + 1), (q0 + 1, r0 + 1)]);
                    }
                    if (placements.Count == 0) goto case 3;
                    var corners = placements[r.Next(placements.Count)];
                    string Show((int Q, int R) x) => $"{x.Q}……{x.R}";
                    // The chosen block includes the right pair, so it is filtered out to leave
                    // three wrong answers.
                    return new GeneratedQuestion($"{a} ÷ {b} = ?", Show((q, rest)), corners.Where(c => c != (q, rest)).Select(Show).ToList(),
                        $"想：{b} × {q} = {b * q}，{a} - {b * q} = {rest}，商 {q} 余 {rest}。余数 {rest} 比除数 {b} 小，才算分完。");
                }
        }
    }

    /// <summary>
    /// Expects numbers below 100, since a / 10 is printed as the tens digit. For 38 + 47 the ones
    /// give 15, so 5 is written and 1 carried, the tens give 3 + 4 + 1 = 8, and the result is 85.
    /// </summary>
    private static string AddExplanation(int a, int b)
    {
        int ones = a % 10 + b % 10;
        return ones >= 10
            ? $"个位 {a % 10} + {b % 10} = {ones}，写 {ones % 10} 向十位进 1；十位 {a / 10} + {b / 10} + 1 = {a / 10 + b / 10 + 1}，得 {a + b}。"
            : $"个位 {a % 10} + {b % 10} = {ones}，十位 {a / 10} + {b / 10} = {a / 10 + b / 10}，不用进位，得 {a + b}。";
    }

    /// <summary>
    /// Expects numbers below 100 with a not smaller than b. For 52 - 17 the ones need a borrow: 12
    /// - 7 = 5, then 5 - 1 - 1 = 3 tens, giving 35.
    /// </summary>
    private static string SubtractExplanation(int a, int b)
    {
        if (a % 10 < b % 10)
        {
            return $"个位 {a % 10} 减 {b % 10} 不够，从十位退 1 当 10：{a % 10 + 10} - {b % 10} = {a % 10 + 10 - b % 10}；十位 {a / 10} - 1 - {b / 10} = {a / 10 - 1 - b / 10}，得 {a - b}。";
        }
        return $"个位 {a % 10} - {b % 10} = {a % 10 - b % 10}，十位 {a / 10} - {b / 10} = {a / 10 - b / 10}，不用退位，得 {a - b}。";
    }

    /// <summary>"300 × 4 = 1200，20 × 4 = 80，6 × 4 = 24", leaving out the zero digits.</summary>
    private static string Parts(int a, int b)
    {
        var parts = new List<string>();
        // Starts at the highest place of a, so a must be at least 1; the logarithm of 0 has no
        // usable value. For 306 the places are 100, 10 and 1.
        for (int place = (int)Math.Pow(10, (int)Math.Log10(a)); place >= 1; place /= 10)
        {
            // Evaluated left to right: 326 / 100 is 3, its last digit is 3, times 100 is 300. A
            // zero digit gives 0 and is skipped, so 306 × 4 lists only 300 × 4 and 6 × 4.
            var part = a / place % 10 * place;
            if (part != 0) parts.Add($"{part} × {b} = {part * b}");
        }
        return string.Join("，", parts);
    }

    private static GeneratedQuestion Grade3(Random r)
    {
        switch (r.Next(7))
        {
            case 6:
                {
                    // Fractions with one denominator, the sum still below one.
                    for (; ; )
                    {
                        // a leaves room for b, and b ends at d - a - 1, so the numerators add up
                        // to at most d - 1.
                        int d = r.Next(5, 13), a = r.Next(1, d - 1), b = r.Next(1, d - a);
                        // Only sums that are already in lowest terms are kept, because the
                        // explanation adds the numerators and has no step for reducing. 1/8 + 3/8
                        // = 4/8 is redrawn.
                        if (Fraction.Gcd(a + b, d) != 1) continue;
                        var sum = new Fraction(a + b, d);
                        var choices = Fraction.Choices(sum, r, proper: true);
                        // No set of choices could be made for this sum, so another one is drawn.
                        if (choices == null) continue;
                        return FractionQuestion($"{a}/{d} + {b}/{d} = ?", sum, choices,
                            $"分母相同，表示每一份一样大：分母不变，分子相加，{a} + {b} = {a + b}，得 {sum}。");
                    }
                }
            case 0:
                {
                    // b ends at 999 - a, so the sum keeps three digits and the hundreds never
                    // carry.
                    int a = r.Next(120, 700), b = r.Next(110, 1000 - a);
                    // Counts carries out of the ones and the tens, the latter including a carry
                    // that arrives from the ones: 157 + 248 has 7 + 8 = 15 and then 5 + 4 + 1 =
                    // 10, so two. Only whether the count is zero affects the wording.
                    var carries = (a % 10 + b % 10 >= 10 ? 1 : 0) + (a / 10 % 10 + b / 10 % 10 + (a % 10 + b % 10 >= 10 ? 1 : 0) >= 10 ? 1 : 0);
                    var how = carries == 0 ? "每一位都不满十" : "哪一位满十就向前一位进 1";
                    return NumberChoices.Question($"{a} + {b} = ?", a + b, $"相同数位对齐，从个位加起，{how}，得 {a + b}。", r, 10, 100);
                }
            case 1:
                {
                    // b is at most a - 51, so the difference is always at least 51.
                    int a = r.Next(300, 1000), b = r.Next(101, a - 50);
                    return NumberChoices.Question($"{a} - {b} = ?", a - b, $"数位对齐，从个位减起，不够减就从前一位退 1 当 10。验算：{a - b} + {b} = {a}。", r, 10, 100);
                }
            case 2:
                {
                    // Parts splits a by place value, so 326 × 4 is explained as 1200 + 80 + 24 =
                    // 1304.
                    int a = r.Next(12, 1000), b = r.Next(2, 10);
                    return NumberChoices.Question($"{a} × {b} = ?", a * b, $"按数位分开乘：{Parts(a, b)}，合起来是 {a * b}。", r, 10, 100);
                }
            case 3:
                {
                    // Built backwards from the quotient, so there is never a remainder and the
                    // check in the explanation, quotient times divisor, gives the dividend
                    // exactly.
                    int b = r.Next(2, 10), q = r.Next(12, 100), a = b * q;
                    return NumberChoices.Question($"{a} ÷ {b} = ?", q, $"从最高位除起，每一位商写在被除的那一位上面，得 {q}。验算：{q} × {b} = {a}。", r, 1, 10, 1);
                }
            case 4:
                {
                    int a = r.Next(11, 50), b = r.Next(11, 40);
                    // A whole-ten multiplier would make the second partial product 0, so it gets
                    // its own wording: 24 × 30 is 24 × 3 = 72 with a 0 appended. Otherwise 24 × 13
                    // is split into 240 + 72.
                    var how = b % 10 == 0
                        ? $"先算 {a} × {b / 10} = {a * (b / 10)}，{b} 是 {b / 10} 个十，再在末尾添一个 0，得 {a * b}。"
                        : $"把 {b} 分成 {b / 10 * 10} 和 {b % 10}：{a} × {b / 10 * 10} = {a * (b / 10 * 10)}，{a} × {b % 10} = {a * (b % 10)}，合起来是 {a * b}。";
                    return NumberChoices.Question($"{a} × {b} = ?", a * b, how, r, 10, 100);
                }
            default:
                {
                    // One decimal place, as money: yuan and jiao. Both numbers have tenths, so the drill is about them.
                    int a = r.Next(11, 90), b = r.Next(11, 90);
                    // Working in integer tenths makes the digit tests exact. A number without
                    // tenths is moved up by one, 20 to 21, which is 2.0 to 2.1.
                    if (a % 10 == 0) a++;
                    if (b % 10 == 0) b++;
                    decimal x = a / 10m, y = b / 10m;
                    int ta = a % 10, tb = b % 10, oa = a / 10, ob = b / 10;
                    // When a is not the larger number, addition is forced, so a subtraction always
                    // has a positive result.
                    if (r.Next(2) == 0 || a <= b)
                    {
                        // Here the last digit of a and b is the tenths and the rest is the units.
                        // For 2.7 + 1.5 the tenths give 12, so the units become 2 + 1 + 1 = 4 and
                        // the sum is 4.2.
                        var add = ta + tb >= 10
                            ? $"十分位 {ta} + {tb} = {ta + tb}，满十向个位进 1；个位 {oa} + {ob} + 1 = {oa + ob + 1}"
                            : $"十分位 {ta} + {tb} = {ta + tb}，个位 {oa} + {ob} = {oa + ob}";
                        return NumberChoices.Question($"{NumberChoices.Text(x)} + {NumberChoices.Text(y)} = ?", x + y, $"小数点对齐，{add}，得 {NumberChoices.Text(x + y)}。", r, 0.1m, 1);
                    }
                    // The borrow mirrors the carry above: for 4.2 - 1.7 the tenths become 12 - 7 =
                    // 5, the units 4 - 1 - 1 = 2, and the result is 2.5.
                    var take = ta < tb
                        ? $"十分位 {ta} 减 {tb} 不够，从个位退 1：{ta + 10} - {tb} = {ta + 10 - tb}；个位 {oa} - 1 - {ob} = {oa - 1 - ob}"
                        : $"十分位 {ta} - {tb} = {ta - tb}，个位 {oa} - {ob} = {oa - ob}";
                    return NumberChoices.Question($"{NumberChoices.Text(x)} - {NumberChoices.Text(y)} = ?", x - y, $"小数点对齐，{take}，得 {NumberChoices.Text(x - y)}。", r, 0.1m, 1);
                }
        }
    }

    private static GeneratedQuestion Grade4(Random r)
    {
        switch (r.Next(5))
        {
            case 0:
                {
                    int a = r.Next(102, 500), b = r.Next(12, 60);
                    // The explanation adds two partial products, so b needs a non-zero ones digit.
                    // The largest whole ten in range is 50, so b stays below 60.
                    if (b % 10 == 0) b++;
                    return NumberChoices.Question($"{a} × {b} = ?", a * b, $"{a} × {b / 10 * 10} = {a * (b / 10 * 10)}，{a} × {b % 10} = {a * (b % 10)}，两次的积相加：{a * (b / 10 * 10)} + {a * (b % 10)} = {a * b}。", r, 10, 100);
                }
            case 1:
                {
                    // The quotient's upper bound keeps the dividend below 1000, and the smallest
                    // possible one is 12 × 12 = 144. It therefore always has three digits, as the
                    // explanation's talk of the first two digits requires.
                    int b = r.Next(12, 40), q = r.Next(12, 1000 / b), a = b * q;
                    // Long division in two steps. For 312 ÷ 24: lead 31 gives q1 = 1 and rest 7,
                    // next is 72, and 72 / 24 = 3, so the quotient is 13. The quotient being at
                    // least 12 guarantees that lead is not smaller than the divisor.
                    int lead = a / 10, q1 = lead / b, rest = lead - q1 * b, next = rest * 10 + a % 10;
                    var first = rest == 0 ? $"商 {q1}，正好除尽" : $"商 {q1} 余 {rest}";
                    return NumberChoices.Question($"{a} ÷ {b} = ?", q, $"先看前两位：{lead} ÷ {b} {first}；再算 {next} ÷ {b} 商 {next / b}，所以商是 {q}。", r, 1, 10, 1);
                }
            case 2:
                {
                    // The same three numbers are used with or without brackets, so the two forms
                    // differ only in which operation comes first.
                    int a = r.Next(10, 100), b = r.Next(2, 10), c = r.Next(2, 10);
                    return r.Next(2) == 0
                        ? NumberChoices.Question($"{a} + {b} × {c} = ?", a + b * c, $"先乘除后加减：先算 {b} × {c} = {b * c}，再算 {a} + {b * c} = {a + b * c}。", r, 1, 10)
                        : NumberChoices.Question($"({a} + {b}) × {c} = ?", (a + b) * c, $"有括号先算括号里面：{a} + {b} = {a + b}，再算 {a + b} × {c} = {(a + b) * c}。", r, 1, 10);
                }
            case 3:
                {
                    // Using the laws of arithmetic to make the sum easy.
                    switch (r.Next(3))
                    {
                        case 0:
                            {
                                int c = r.Next(3, 40);
                                return NumberChoices.Question($"25 × {c} × 4 = ?", 100 * c, $"乘法交换律：先算 25 × 4 = 100，再算 100 × {c} = {100 * c}。", r, 10, 100);
                            }
                        case 1:
                            {
                                int c = r.Next(12, 90);
                                return NumberChoices.Question($"99 × {c} = ?", 99 * c, $"把 99 看成 100 - 1：100 × {c} - {c} = {100 * c} - {c} = {99 * c}。", r, 1, 10);
                            }
                        default:
                            {
                                // c completes a to 100, so the answer is always 100 + b, although
                                // b stands between the two in the title.
                                int a = r.Next(11, 90), b = r.Next(12, 99), c = 100 - a;
                                return NumberChoices.Question($"{a} + {b} + {c} = ?", a + b + c, $"加法结合律：{a} 和 {c} 凑成 100，再加 {b}，得 {a + b + c}。", r, 1, 10);
                            }
                    }
                }
            default:
                {
                    int a = r.Next(101, 1000), b = r.Next(11, 500);
                    // The second number has tenths or hundredths by chance, so the two may differ
                    // in length and the decimal points have to be lined up.
                    decimal x = a / 100m, y = b / (r.Next(2) == 0 ? 10m : 100m);
                    // A smaller first number forces addition, which keeps differences from going
                    // negative.
                    if (r.Next(2) == 0 || x < y)
                    {
                        return NumberChoices.Question($"{NumberChoices.Text(x)} + {NumberChoices.Text(y)} = ?", x + y, $"小数加法要把小数点对齐，也就是相同数位对齐，再从最低位加起，得 {NumberChoices.Text(x + y)}。", r, 0.1m, 1);
                    }
                    return NumberChoices.Question($"{NumberChoices.Text(x)} - {NumberChoices.Text(y)} = ?", x - y, $"小数减法要把小数点对齐，位数不够的在末尾添 0 再减，得 {NumberChoices.Text(x - y)}。", r, 0.1m, 1);
                }
        }
    }

    /// <summary>
    /// Reads the scale that a decimal stores in bits 16 to 23 of its fourth integer. Trailing zeros
    /// count: 0.5m gives 1 and 0.50m gives 2, so normalise first when only significant places
    /// matter.
    /// </summary>
    private static int DecimalPlaces(decimal value) => (int)((decimal.GetBits(value)[3] >> 16) & 0xFF);

    private static GeneratedQuestion Grade5(Random r)
    {
        switch (r.Next(5))
        {
            case 0:
                {
                    int a = r.Next(12, 100), b = r.Next(2, 10);
                    // Computed in decimal, which holds tenths and hundredths exactly; binary
                    // floating point could let rounding noise into the printed product.
                    decimal x = a / (r.Next(2) == 0 ? 10m : 100m), y = b / (r.Next(3) == 0 ? 1m : 10m), product = NumberChoices.Normal(x * y);
                    var places = DecimalPlaces(x) + DecimalPlaces(y);
                    var zeros = a * b % 10 == 0 ? "，去掉末尾的 0" : "";
                    return NumberChoices.Question($"{NumberChoices.Text(x)} × {NumberChoices.Text(y)} = ?", product,
                        $"先算 {a} × {b} = {a * b}，因数共有 {places} 位小数，积就点 {places} 位小数{zeros}：{NumberChoices.Text(product)}。", r, Step(product), Step(product) * 10);
                }
            case 1:
                {
                    int b = r.Next(2, 10), q = r.Next(12, 90);
                    // Divisor and quotient come first, the dividend follows. For b = 4 and q = 23
                    // the task is 9.2 ÷ 0.4, and multiplying both by 10 gives 92 ÷ 4 = 23.
                    decimal divisor = b / 10m, quotient = q, dividend = divisor * q;
                    return NumberChoices.Question($"{NumberChoices.Text(dividend)} ÷ {NumberChoices.Text(divisor)} = ?", quotient,
                        $"除数是小数，先把除数和被除数同时乘 10，商不变：{NumberChoices.Text(dividend * 10)} ÷ {b} = {q}。", r, 1, 10, 1);
                }
            case 2:
                {
                    // The solution is drawn first and c computed from it, so x is always a whole
                    // number: x = 7, a = 3, b = 5 gives 3x + 5 = 26.
                    int x = r.Next(2, 40), a = r.Next(2, 10), b = r.Next(1, 30), c = a * x + b;
                    return NumberChoices.Question($"解方程：{a}x + {b} = {c}，x = ?", x, $"方程两边同时减去 {b}，得 {a}x = {c - b}；两边再同时除以 {a}，得 x = {x}。", r, 1, 10, 1);
                }
            case 3:
                {
                    int x = r.Next(2, 60), a = r.Next(2, 40);
                    // In the second form the drawn x is the right-hand side, not the solution.
                    // With x = 12 and a = 5 the title reads x - 5 = 12 and the answer is 17.
                    return r.Next(2) == 0
                        ? NumberChoices.Question($"解方程：x + {a} = {x + a}，x = ?", x, $"方程两边同时减去 {a}，等式仍然成立：x = {x + a} - {a} = {x}。", r, 1, 10, 1)
                        : NumberChoices.Question($"解方程：x - {a} = {x}，x = ?", x + a, $"方程两边同时加上 {a}，等式仍然成立：x = {x} + {a} = {x + a}。", r, 1, 10, 1);
                }
            default:
                {
                    // Fractions with different denominators: find a common denominator first.
                    for (var attempt = 0; ; attempt++)
                    {
                        int d1 = r.Next(2, 10), d2 = r.Next(2, 10);
                        if (d1 == d2) continue;
                        int n1 = r.Next(1, d1), n2 = r.Next(1, d2);
                        // Both addends must be in lowest terms, so something like 2/4 is never
                        // shown as a starting fraction.
                        if (Fraction.Gcd(n1, d1) != 1 || Fraction.Gcd(n2, d2) != 1) continue;
                        Fraction a = new(n1, d1), b = new(n2, d2);
                        var common = Fraction.Lcm(d1, d2);
                        var sum = a.Plus(b);
                        if (sum.IsWhole || sum.Numerator >= 2 * sum.Denominator && attempt < 20) continue;
                        var choices = Fraction.Choices(sum, r);
                        if (choices == null) continue;
                        // The reducing step is mentioned only when the sum's denominator differs
                        // from the common one: 1/6 + 1/3 = 3/6 is followed by 1/2, while 1/2 + 1/3
                        // = 5/6 needs no more.
                        var reduce = sum.Denominator == common ? "" : $"，再约分成 {sum}";
                        var raw = n1 * (common / d1) + n2 * (common / d2);
                        return FractionQuestion($"{a} + {b} = ?", sum, choices,
                            $"先通分：分母 {d1} 和 {d2} 的最小公倍数是 {common}，{a} + {b} = {raw}/{common}{reduce}。");
                    }
                }
        }
    }

    /// <summary>
    /// One unit in the last decimal place of the normalised value, so callers can space numbers to
    /// match the answer: 0.84 gives 0.01, a whole number gives 1. Three or more places all give
    /// 0.001.
    /// </summary>
    private static decimal Step(decimal value) => DecimalPlaces(NumberChoices.Normal(value)) switch { 0 => 1m, 1 => 0.1m, 2 => 0.01m, _ => 0.001m };

    /// <summary>
    /// The right answer is handed over separately, so it is filtered out of the choices to keep it
    /// from appearing among the wrong ones too.
    /// </summary>
    private static GeneratedQuestion FractionQuestion(string title, Fraction right, List<Fraction> choices, string explanation) =>
        new(title, right.ToString(), choices.Where(c => c != right).Select(c => c.ToString()).ToList(), explanation);

    private static GeneratedQuestion Grade6(Random r)
    {
        switch (r.Next(4))
        {
            // Two labels share this block, so multiplying and dividing fractions together make up
            // half of the sixth-grade draws.
            case 0:
            case 1:
                {
                    var divide = r.Next(2) == 1;
                    for (; ; )
                    {
                        // The first fraction may exceed one, such as 3/2, since n1 goes up to d1 +
                        // 1; the second stays below one. A numerator equal to its denominator is
                        // thrown out by the Gcd test.
                        int d1 = r.Next(2, 10), d2 = r.Next(2, 10), n1 = r.Next(1, d1 + 2), n2 = r.Next(1, d2);
                        if (Fraction.Gcd(n1, d1) != 1 || Fraction.Gcd(n2, d2) != 1) continue;
                        Fraction a = new(n1, d1), b = new(n2, d2);
                        var result = divide ? a.DividedBy(b) : a.Times(b);
                        // Whole results are skipped, as are those with a numerator or denominator
                        // above 40.
                        if (result.IsWhole || result.Numerator > 40 || result.Denominator > 40) continue;
                        var choices = Fraction.Choices(result, r);
                        if (choices == null) continue;
                        // The reciprocal of a unit fraction is shown as a whole number, so
                        // dividing by 1/5 reads as multiplying by 5 and not by 5/1.
                        var reciprocal = n2 == 1 ? $"{d2}" : $"{d2}/{n2}";
                        var raw = divide ? $"{a} × {reciprocal}" : $"{a} × {b}";
                        var explanation = divide
                            ? $"除以一个分数，等于乘它的倒数：{a} ÷ {b} = {raw} = {n1 * d2}/{d1 * n2}"
                            : $"分子乘分子，分母乘分母：{a} × {b} = {n1 * n2}/{d1 * d2}";
                        // The unreduced result decides how the explanation ends. 3/4 × 2/3 gives
                        // 6/12 and gets the reducing step to 1/2; 3/4 ÷ 2/3 gives 9/8, which is
                        // already in lowest terms.
                        var rawN = divide ? n1 * d2 : n1 * n2;
                        var rawD = divide ? d1 * n2 : d1 * d2;
                        explanation += Fraction.Gcd(rawN, rawD) == 1 ? "，已经是最简分数。" : $"，约分得 {result}。";
                        return FractionQuestion($"{a} {(divide ? "÷" : "×")} {b} = ?", result, choices, explanation);
                    }
                }
            case 2:
                {
                    int whole = r.Next(2, 21) * 10, percent = r.Next(1, 20) * 5;
                    // Moves to the next multiple of 20, because that times any multiple of 5
                    // divides by 100. 50 at 15% would be 7.5, so 50 becomes 60 and the answer is
                    // 9; the largest case, 190, becomes 200.
                    if (whole * percent % 100 != 0) whole = whole / 20 * 20 + 20;
                    var value = whole * percent / 100m;
                    return NumberChoices.Question($"{whole} 的 {percent}% 是多少？", value, $"求一个数的百分之几，用乘法：{whole} × {percent}% = {whole} × {percent} ÷ 100 = {NumberChoices.Text(value)}。", r, Step(value) * 5, Step(value) * 10, 0.5m);
                }
            default:
                {
                    // Simplifying a ratio: divide both terms by their greatest common factor.
                    for (; ; )
                    {
                        int x = r.Next(1, 9), y = r.Next(1, 9), k = r.Next(2, 10);
                        // x and y must be coprime, or the printed ratio would not be the simplest
                        // and k would not be the greatest common factor. For 3, 5 and k = 4 the
                        // title shows 12 : 20.
                        if (x == y || Fraction.Gcd(x, y) != 1) continue;
                        var chosen = Fraction.Block(x, y, (p, q) => p != q, r);
                        if (chosen == null) continue;
                        string Show((int, int) c) => $"{c.Item1} : {c.Item2}";
                        return new GeneratedQuestion($"把 {x * k} : {y * k} 化成最简整数比是？", Show((x, y)), chosen.Where(c => c != (x, y)).Select(Show).ToList(),
                            $"前项和后项同时除以最大公因数 {k}：{x * k} ÷ {k} = {x}，{y * k} ÷ {k} = {y}，得 {x} : {y}。");
                    }
                }
        }
    }

    /// <summary>
    /// Puts brackets around negative numbers only, so that an operator is never followed directly
    /// by a minus sign, as in 4 + (-3).
    /// </summary>
    private static string Signed(int value) => value < 0 ? $"({value})" : $"{value}";

    private static GeneratedQuestion Grade7(Random r)
    {
        switch (r.Next(6))
        {
            case 0:
                {
                    int a = r.Next(-20, 21), b = r.Next(-20, 21);
                    // Afterwards neither number is 0 and at least one is negative. Both parts are
                    // computed from the old values: (12, 5) becomes (-12, 5), and (0, 8) becomes
                    // (-7, 8).
                    if (a == 0 || b == 0 || (a > 0 && b > 0)) (a, b) = (a == 0 ? -7 : -Math.Abs(a), b == 0 ? 9 : b);
                    var sum = a + b;
                    var rule = Math.Sign(a) == Math.Sign(b)
                        ? $"同号相加，取相同的符号，绝对值相加：{Math.Abs(a)} + {Math.Abs(b)} = {Math.Abs(sum)}"
                        : $"异号相加，取绝对值大的数的符号，绝对值相减：{Math.Max(Math.Abs(a), Math.Abs(b))} - {Math.Min(Math.Abs(a), Math.Abs(b))} = {Math.Abs(sum)}";
                    return NumberChoices.Question($"{Signed(a)} + {Signed(b)} = ?", sum, $"{rule}，得 {sum}。", r, 1, 10, -100);
                }
            case 1:
                {
                    // The number taken away is always negative, so each task turns into an
                    // addition: (-5) - (-8) = (-5) + 8 = 3.
                    int a = r.Next(-15, 16), b = r.Next(2, 20);
                    return NumberChoices.Question($"{Signed(a)} - ({-b}) = ?", a + b, $"减去一个数，等于加上它的相反数：{Signed(a)} - ({-b}) = {Signed(a)} + {b} = {a + b}。", r, 1, 10, -100);
                }
            case 2:
                {
                    int a = r.Next(2, 13), b = r.Next(2, 10);
                    // If the first factor is positive, the second is made negative; otherwise it
                    // may have either sign. Two positive factors therefore never occur.
                    int sa = r.Next(2) == 0 ? -1 : 1, sb = sa > 0 ? -1 : (r.Next(2) == 0 ? -1 : 1);
                    int x = sa * a, y = sb * b, product = x * y;
                    var sign = product < 0 ? "异号得负" : "同号得正";
                    return NumberChoices.Question($"{Signed(x)} × {Signed(y)} = ?", product, $"两数相乘，{sign}，再把绝对值相乘：{a} × {b} = {a * b}，结果是 {product}。", r, Math.Min(a, b), 1, -200);
                }
            case 3:
                {
                    // Bases 2 and 3 go up to the fourth power, 4 and 5 only to the third, so no
                    // result is larger in size than 125.
                    int b = r.Next(2, 6), n = r.Next(2, b <= 3 ? 5 : 4);
                    var negative = r.Next(2) == 0;
                    var value = (int)Math.Pow(negative ? -b : b, n);
                    // The brackets carry meaning: (-2)^4 is 16, whereas without them the minus
                    // sign would apply after the power.
                    var title = negative ? $"({-b})^{n}" : $"{b}^{n}";
                    var rule = negative ? (n % 2 == 0 ? "负数的偶次幂是正数" : "负数的奇次幂是负数") : "正数的任何次幂都是正数";
                    return NumberChoices.Question($"{Sup(title)} = ?", value, $"{Sup(title)} 表示 {n} 个 {Signed(negative ? -b : b)} 相乘，{rule}，结果是 {value}。", r, 1, 2 * Math.Max(2, b), -10000);
                }
            case 4:
                {
                    int x = r.Next(-9, 10), a = r.Next(2, 8), b = r.Next(-15, 16);
                    if (b == 0) b = 4;
                    var c = a * x + b;
                    // A negative b is printed through -b so that its sign appears only once. With
                    // a = 3, b = -5 and x = 4 the title is 3x - 5 = 7, and moving the -5 across
                    // gives 3x = 12.
                    var move = b > 0 ? $"把 {b} 移到右边变成 -{b}" : $"把 {b} 移到右边变成 +{-b}";
                    var lhs = b > 0 ? $"{a}x + {b}" : $"{a}x - {-b}";
                    return NumberChoices.Question($"解方程：{lhs} = {c}，x = ?", x, $"移项要变号：{move}，{a}x = {c - b}，两边除以 {a}，x = {x}。", r, 1, 2, -100);
                }
            default:
                {
                    // Collecting like terms: only the coefficients are added.
                    int a = r.Next(2, 10), b = r.Next(2, 10), c = r.Next(1, Math.Min(10, a + b - 1));
                    var sum = a + b - c;
                    return NumberChoices.Question($"{a}x + {b}x - {(c == 1 ? "" : c)}x = ?", sum, $"合并同类项，字母和它的指数不变，只把系数相加减：{a} + {b} - {c} = {sum}，结果是 {sum}x。", r, 1, 2, 2, unit: "x");
                }
        }
    }

    /// <summary>
    /// Covers exponents 2, 3 and 4, the only ones Grade7 draws; any other would keep its caret.
    /// Extend this together with the exponent range there.
    /// </summary>
    private static string Sup(string power) => power.Replace("^2", "²").Replace("^3", "³").Replace("^4", "⁴");

    /// <summary>
    /// Each entry must satisfy A² + B² = C², because Grade8 prints the squares as an equation
    /// without checking them.
    /// </summary>
    private static readonly (int A, int B, int C)[] Triples = [(3, 4, 5), (6, 8, 10), (5, 12, 13), (8, 15, 17), (9, 12, 15), (7, 24, 25), (12, 16, 20), (20, 21, 29)];

    private static GeneratedQuestion Grade8(Random r)
    {
        switch (r.Next(5))
        {
            case 0:
                {
                    // a is always larger than b, so the difference is positive: 23² - 7² = 30 × 16
                    // = 480.
                    int a = r.Next(11, 40), b = r.Next(1, 10);
                    return NumberChoices.Question($"{a}² - {b}² = ?", a * a - b * b, $"平方差公式：{a}² - {b}² = ({a} + {b})({a} - {b}) = {a + b} × {a - b} = {a * a - b * b}。", r, 10, 100);
                }
            case 1:
                {
                    // Ones of at most 3 keep the three terms easy to add: 32² = 900 + 120 + 4 =
                    // 1024.
                    int tens = r.Next(1, 10) * 10, ones = r.Next(1, 4), n = tens + ones;
                    return NumberChoices.Question($"{n}² = ?", n * n, $"完全平方公式：({tens} + {ones})² = {tens}² + 2 × {tens} × {ones} + {ones}² = {tens * tens} + {2 * tens * ones} + {ones * ones} = {n * n}。", r, 1, 10);
                }
            case 2:
                {
                    var (a, b, c) = Triples[r.Next(Triples.Length)];
                    if (r.Next(2) == 0)
                    {
                        return NumberChoices.Question($"直角三角形两条直角边是 {a} 和 {b}，斜边是多少？", c, $"勾股定理：斜边² = {a}² + {b}² = {a * a} + {b * b} = {c * c}，所以斜边是 {c}。", r, 1, 2, 1);
                    }
                    return NumberChoices.Question($"直角三角形斜边是 {c}，一条直角边是 {a}，另一条是多少？", b, $"勾股定理：另一条直角边² = {c}² - {a}² = {c * c} - {a * a} = {b * b}，所以它是 {b}。", r, 1, 2, 1);
                }
            case 3:
                {
                    int k = r.Next(-5, 6), b = r.Next(-9, 10), x = r.Next(-5, 6);
                    // Slopes 0 and 1 are replaced by 2, so the line always depends on x and always
                    // involves a real multiplication; -1 is kept.
                    if (k == 0 || k == 1) k = 2;
                    var line = Line(k, b);
                    var y = k * x + b;
                    // The substitution leaves out b when it is 0 and puts a negative x in
                    // brackets: for y = -3x + 4 and x = -2 it reads -3 × (-2) + 4 = 10.
                    return NumberChoices.Question($"一次函数 {line}，当 x = {x} 时，y = ?", y, $"把 x = {x} 代入：y = {k} × {Signed(x)}{(b == 0 ? "" : b > 0 ? $" + {b}" : $" - {-b}")} = {y}。", r, 1, Math.Max(2, Math.Abs(k)), -200);
                }
            default:
                {
                    var n = r.Next(4, 13);
                    return NumberChoices.Question($"{n} 边形的内角和是多少度？", (n - 2) * 180, $"从一个顶点画对角线，能把 {n} 边形分成 {n - 2} 个三角形，内角和是 ({n} - 2) × 180° = {(n - 2) * 180}°。", r, 180, 360, 180, unit: "°");
                }
        }
    }

    /// <summary>"y = 3x - 2", "y = -x + 4", "y = 2x": no "+ 0" and no "1x".</summary>
    public static string Line(int k, int b)
    {
        var slope = k switch { 1 => "x", -1 => "-x", _ => $"{k}x" };
        return b switch { 0 => $"y = {slope}", > 0 => $"y = {slope} + {b}", _ => $"y = {slope} - {-b}" };
    }

    /// <summary>
    /// The values are compared as text with TrigValues, so both tables must spell each one
    /// identically.
    /// </summary>
    private static readonly (string Name, string Value)[] Trig =
    [
        ("sin 30°", "1/2"), ("cos 60°", "1/2"), ("sin 45°", "√2/2"), ("cos 45°", "√2/2"), ("sin 60°", "√3/2"),
        ("cos 30°", "√3/2"), ("tan 45°", "1"), ("tan 60°", "√3"), ("tan 30°", "√3/3"),
    ];

    private static readonly string[] TrigValues = ["1/2", "√2/2", "√3/2", "1", "√3", "√3/3"];

    private static GeneratedQuestion Grade9(Random r)
    {
        switch (r.Next(4))
        {
            case 0:
                {
                    // Four root pairs with one product: the right one, its negation, another factor pair and its negation.
                    for (; ; )
                    {
                        int p = r.Next(-9, 10), q = r.Next(-9, 10);
                        // Zero, equal and opposite roots are redrawn. The title therefore always
                        // has a constant term and a middle term, and the negated pair is always
                        // different from the right one.
                        if (p == 0 || q == 0 || p == q || p == -q) continue;
                        var product = p * q;
                        // Leaves out the right pair, its negation, and pairs such as (-4, 4),
                        // whose negation is the same pair again. Products with no other factor
                        // pair, for example 5, end up with an empty list and are redrawn.
                        var others = FactorPairs(product).Where(f => f != Sorted(p, q) && f != Sorted(-p, -q) && f.Item1 != -f.Item2).ToList();
                        if (others.Count == 0) continue;
                        var other = others[r.Next(others.Count)];
                        var right = Sorted(p, q);
                        (int, int)[] wrong = [Sorted(-p, -q), other, Sorted(-other.Item1, -other.Item2)];
                        if (wrong.Distinct().Count() != 3 || wrong.Contains(right)) continue;
                        string Show((int, int) x) => $"{x.Item1} 和 {x.Item2}";
                        var sum = p + q;
                        // The coefficient of x is the negated sum of the roots, hence the flipped
                        // signs: roots 2 and 3 give x² - 5x + 6.
                        var middle = sum switch { 0 => "", 1 => " - x", -1 => " + x", > 0 => $" - {sum}x", _ => $" + {-sum}x" };
                        var constant = product > 0 ? $" + {product}" : $" - {-product}";
                        return new GeneratedQuestion($"方程 x²{middle}{constant} = 0 的两个根是？", Show(right), wrong.Select(Show).ToList(),
                            $"找两个数，积是 {product}，和是 {sum}：{Signed(right.Item1)} 和 {Signed(right.Item2)}。因式分解得 (x {Minus(right.Item1)})(x {Minus(right.Item2)}) = 0。");
                    }
                }
            case 1:
                {
                    // Vertex of y = a(x - h)² + k: the signs are what children get wrong.
                    int h = r.Next(-6, 7), k = r.Next(-9, 10), a = r.Next(1, 4) * (r.Next(2) == 0 ? 1 : -1);
                    // With h and k both non-zero, the four sign combinations are four different
                    // points. At 0, a wrong choice would coincide with the right one.
                    if (h == 0) h = 3;
                    if (k == 0) k = -2;
                    // The sign inside the bracket is opposite to that of h: h = -2 prints as (x +
                    // 2)², while the vertex still has -2 as its first coordinate.
                    var inner = h > 0 ? $"(x - {h})²" : $"(x + {-h})²";
                    var front = a switch { 1 => "", -1 => "-", _ => $"{a}" };
                    var tail = k > 0 ? $" + {k}" : $" - {-k}";
                    string Show((int, int) v) => $"({v.Item1}, {v.Item2})";
                    var right = (h, k);
                    (int, int)[] wrong = [(-h, k), (h, -k), (-h, -k)];
                    return new GeneratedQuestion($"抛物线 y = {front}{inner}{tail} 的顶点坐标是？", Show(right), wrong.Select(Show).ToList(),
                        $"y = a(x - h)² + k 的顶点是 (h, k)。这里 {inner} 说明 h = {h}，k = {k}，顶点是 ({h}, {k})。");
                }
            case 2:
                {
                    int a = r.Next(1, 4), b = r.Next(-8, 9), c = r.Next(-6, 7);
                    // b and c must not be 0, because the title prints a sign and a value for each
                    // of them.
                    if (b == 0) b = 5;
                    if (c == 0) c = -3;
                    // May be positive, zero or negative, and the explanation adapts. For a = 2, b
                    // = -3, c = 1 it is 9 - 8 = 1, so there are two distinct real roots.
                    var delta = b * b - 4 * a * c;
                    var title = $"方程 {(a == 1 ? "" : a.ToString())}x² {(b > 0 ? "+" : "-")} {(Math.Abs(b) == 1 ? "" : Math.Abs(b).ToString())}x {(c > 0 ? "+" : "-")} {Math.Abs(c)} = 0 的 Δ = ?";
                    var meaning = delta > 0 ? "大于 0，方程有两个不相等的实数根" : delta == 0 ? "等于 0，方程有两个相等的实数根" : "小于 0，方程没有实数根";
                    return NumberChoices.Question(title, delta, $"Δ = b² - 4ac = {Signed(b)}² - 4 × {a} × {Signed(c)} = {delta}，{meaning}。", r, 2, 8, -500);
                }
            default:
                {
                    var (name, value) = Trig[r.Next(Trig.Length)];
                    // Five values remain once the right one is removed, and sorting by random keys
                    // picks three of them. The keys come from r, so a seeded run gives the same
                    // choices.
                    var wrong = TrigValues.Where(v => v != value).OrderBy(_ => r.Next()).Take(3).ToList();
                    // The last arm serves sin 60° and cos 30°. A name added to Trig would land
                    // there as well unless it gets its own arm.
                    var why = name switch
                    {
                        "tan 45°" => "45° 的直角三角形两条直角边相等，对边比邻边是 1",
                        "sin 30°" or "cos 60°" => "30° 角所对的直角边是斜边的一半",
                        "sin 45°" or "cos 45°" => "等腰直角三角形中，直角边是斜边的 √2/2",
                        "tan 60°" => "60° 角的对边是邻边的 √3 倍",
                        "tan 30°" => "30° 角的对边是邻边的 1/√3，也就是 √3/3",
                        _ => "30° 角的直角三角形三边比是 1 : √3 : 2",
                    };
                    return new GeneratedQuestion($"{name} 的值是？", value, wrong, $"{why}，所以 {name} = {value}。");
                }
        }
    }

    /// <summary>
    /// Writes the second half of a factor (x - root): root 3 gives "- 3" and root -2 gives "+ 2".
    /// Expects a root other than 0.
    /// </summary>
    private static string Minus(int root) => root > 0 ? $"- {root}" : $"+ {-root}";

    /// <summary>
    /// Gives each pair one fixed order, so that tuples can be compared no matter which root was
    /// drawn first.
    /// </summary>
    private static (int, int) Sorted(int a, int b) => a < b ? (a, b) : (b, a);

    /// <summary>Every pair of distinct whole numbers with this product, smaller first.</summary>
    private static IEnumerable<(int, int)> FactorPairs(int product)
    {
        // Trying divisors up to the square root finds every pair once, since the partner is the
        // quotient. For -12 the divisors 1, 2 and 3 give (-12, 1), (-1, 12), (-6, 2), (-2, 6),
        // (-4, 3) and (-3, 4). A product of 0 yields nothing.
        for (var d = 1; d * d <= Math.Abs(product); d++)
        {
            if (product % d != 0) continue;
            var e = product / d;
            // Skips a repeated factor, such as 2 × 2 for 4. For -4 the partner of 2 is -2, so (-2,
            // 2) is yielded here and again below; Grade9 drops such opposite pairs.
            if (d != e) yield return Sorted(d, e);
            if (-d != -e) yield return Sorted(-d, -e);
        }
    }
}
