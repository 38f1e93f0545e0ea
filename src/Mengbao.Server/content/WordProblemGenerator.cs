/*
 * Builds random word problems in Chinese for a school grade, each with its right answer, wrong
 * options and a worked explanation. Next draws a child's name and passes control to one grade's
 * method, which picks a template by chance, draws its numbers and writes the texts. Many templates
 * start from the answer and work back to the given numbers, so the sum comes out whole. Most hand
 * the answer to NumberChoices to get the options; the arrival time of grade 3 and the probability
 * of grade 9 assemble their own. The tables are only read here, and chance comes from the Random
 * passed in, so the order of draws decides what a given seed produces.
 */
namespace Mengbao.Server.Content;

/// <summary>Everyday word problems that fit each school grade, in varied settings and with varied names.</summary>
internal static class WordProblemGenerator
{
    private static readonly string[] Names =
        ["小明", "小红", "乐乐", "丁丁", "小芳", "豆豆", "小刚", "小丽", "东东", "甜甜", "小军", "欢欢", "小雨", "阳阳", "小林", "静静", "小华", "亮亮"];

    /// <summary>
    /// Thing and measure word are drawn as a pair, because the sentences put the unit straight
    /// after a number and it has to suit the noun.
    /// </summary>
    private static readonly (string Thing, string Unit)[] Things =
        [("苹果", "个"), ("橘子", "个"), ("气球", "个"), ("铅笔", "支"), ("贴纸", "张"), ("小旗", "面"), ("图书", "本"), ("花", "朵")];

    /// <summary>
    /// Leave is used twice, as the verb before the number that went and inside the explanation's
    /// "去掉…的", so a new entry must read well in both places.
    /// </summary>
    private static readonly (string Place, string Animal, string Unit, string Leave)[] Animals =
        [("树上", "小鸟", "只", "飞走了"), ("河里", "小鸭", "只", "游走了"), ("池塘里", "小鱼", "条", "游走了"), ("草地上", "小兔", "只", "跑走了"), ("花丛里", "蝴蝶", "只", "飞走了")];

    private static readonly (string Item, string Unit)[] Goods =
        [("书包", "个"), ("足球", "个"), ("台灯", "盏"), ("水壶", "个"), ("文具盒", "个"), ("跳绳", "根"), ("地球仪", "个")];

    /// <summary>
    /// Grades 1 to 8 have their own method; any other number, 0 and negatives included, gets a
    /// grade 9 problem.
    /// </summary>
    public static GeneratedQuestion Next(int grade, Random r)
    {
        // Drawn before the grade is looked at, so grades 8 and 9 use up this draw too although
        // their problems name nobody.
        var name = Names[r.Next(Names.Length)];
        return grade switch
        {
            1 => Grade1(r, name),
            2 => Grade2(r, name),
            3 => Grade3(r, name),
            4 => Grade4(r, name),
            5 => Grade5(r, name),
            6 => Grade6(r, name),
            7 => Grade7(r, name),
            8 => Grade8(r),
            _ => Grade9(r),
        };
    }

    private static GeneratedQuestion Grade1(Random r, string name)
    {
        // Both tables are drawn from before the template is chosen, so each template uses up the
        // same draws here whether or not it needs them.
        var (thing, unit) = Things[r.Next(Things.Length)];
        var (place, animal, animalUnit, leave) = Animals[r.Next(Animals.Length)];
        switch (r.Next(4))
        {
            case 0:
                {
                    int a = r.Next(2, 10), b = r.Next(2, 10);
                    return NumberChoices.Question($"{name}有 {a} {unit}{thing}，妈妈又拿来 {b} {unit}，一共有几{unit}？", a + b,
                        $"把两部分合起来，用加法：{a} + {b} = {a + b}（{unit}）。", r, 1, 2, 0, 20, unit);
                }
            case 1:
                {
                    // The upper bound of Next is exclusive, so y is at most x - 2 and at least two
                    // animals stay: x = 8 allows y from 2 to 6.
                    int x = r.Next(8, 19), y = r.Next(2, x - 1);
                    return NumberChoices.Question($"{place}有 {x} {animalUnit}{animal}，{leave} {y} {animalUnit}，还剩几{animalUnit}？", x - y,
                        $"从总数里去掉{leave}的，用减法：{x} - {y} = {x - y}（{animalUnit}）。", r, 1, 2, 0, 20, animalUnit);
                }
            case 2:
                {
                    // The child counts as well, hence the + 1. The largest queue is 9 + 9 + 1 =
                    // 19, which keeps within the 20 passed below.
                    int front = r.Next(2, 10), back = r.Next(2, 10);
                    return NumberChoices.Question($"{name}排队，前面有 {front} 人，后面有 {back} 人，这队一共几人？", front + back + 1,
                        $"别忘了{name}自己：{front} + {back} + 1 = {front + back + 1}（人）。", r, 1, 2, 0, 20, "人");
                }
            default:
                {
                    int more = r.Next(2, 9), has = r.Next(3, 11);
                    return NumberChoices.Question($"{name}有 {has} {unit}{thing}，哥哥比{name}多 {more} {unit}，哥哥有几{unit}？", has + more,
                        $"比{name}多 {more} {unit}，就是在 {has} 上再加 {more}：{has} + {more} = {has + more}（{unit}）。", r, 1, 2, 0, 20, unit);
                }
        }
    }

    private static GeneratedQuestion Grade2(Random r, string name)
    {
        var (thing, unit) = Things[r.Next(Things.Length)];
        switch (r.Next(4))
        {
            case 0:
                {
                    // Both factors run from 2 to 9. TableFact receives them separately instead of
                    // their product.
                    int a = r.Next(2, 10), b = r.Next(2, 10);
                    return NumberChoices.TableFact($"每盒 {a} {unit}{thing}，{name}买了 {b} 盒，一共几{unit}？", a, b,
                        $"求 {b} 个 {a} 是多少，用乘法：{a} × {b} = {a * b}（{unit}），口诀“{ArithmeticGenerator.Rhyme(a, b)}”。", r, unit);
                }
            case 1:
                {
                    // The quotient and the number of people are drawn and the total is their
                    // product, so the division leaves no remainder: 6 each for 4 people is asked
                    // as 24 ÷ 4.
                    int each = r.Next(2, 10), groups = r.Next(2, 10);
                    return NumberChoices.Question($"{each * groups} {unit}{thing}平均分给 {groups} 人，每人分几{unit}？", each,
                        $"平均分用除法：{each * groups} ÷ {groups} = {each}（{unit}），想口诀“{ArithmeticGenerator.Rhyme(each, groups)}”。", r, 1, 2, 1, 12, unit);
                }
            case 2:
                {
                    int boys = r.Next(15, 40), girls = r.Next(12, 40);
                    return NumberChoices.Question($"二年级有男生 {boys} 人，女生 {girls} 人，一共多少人？", boys + girls,
                        $"求一共用加法：{boys} + {girls} = {boys + girls}（人）。", r, 1, 10, 0, 100, "人");
                }
            default:
                {
                    // Stopping short of total - 10 leaves at least 11 yuan: with total = 40, used
                    // is at most 29.
                    int total = r.Next(40, 100), used = r.Next(12, total - 10);
                    return NumberChoices.Question($"{name}有 {total} 元，买书花了 {used} 元，还剩多少元？", total - used,
                        $"求还剩多少用减法：{total} - {used} = {total - used}（元）。", r, 1, 10, 0, 100, "元");
                }
        }
    }

    private static GeneratedQuestion Grade3(Random r, string name)
    {
        switch (r.Next(4))
        {
            case 0:
                {
                    var (item, unit) = Goods[r.Next(Goods.Length)];
                    int price = r.Next(12, 60), count = r.Next(3, 10);
                    return NumberChoices.Question($"一{unit}{item} {price} 元，学校买了 {count} {unit}，共付多少元？", price * count,
                        $"单价 × 数量 = 总价：{price} × {count} = {price * count}（元）。", r, 10, 1, 1, unit: "元");
                }
            case 1:
                {
                    // The length starts at width + 1, so the figure is never a square and "长" is
                    // truly the longer side.
                    int width = r.Next(3, 15), length = r.Next(width + 1, 25);
                    return NumberChoices.Question($"长方形长 {length} 厘米，宽 {width} 厘米，周长是多少？", 2 * (length + width),
                        $"周长是四条边的总长：(长 + 宽) × 2 = ({length} + {width}) × 2 = {2 * (length + width)}（厘米）。", r, 2, 10, 2, unit: "厘米");
                }
            case 2:
                {
                    int side = r.Next(3, 13);
                    return NumberChoices.Question($"正方形边长 {side} 分米，面积是多少平方分米？", side * side,
                        $"正方形面积 = 边长 × 边长 = {side} × {side} = {side * side}（平方分米）。", r, side, 1, 1, unit: "平方分米");
                }
            default:
                {
                    // The arrival time is end:minutes. Starting on the hour with 10 to 40 minutes
                    // added means no carry into the next hour, which the explanation relies on.
                    int start = r.Next(7, 11), hours = r.Next(2, 5), minutes = r.Next(1, 5) * 10, end = start + hours;
                    var placements = new List<(int H, int M)[]>();
                    // Each pair shifts a two-by-two block of times, one hour by ten minutes, so
                    // that the right time lands on a different corner. Without the shift the
                    // answer would be the earliest time in every question.
                    foreach (var (i, j) in new[] { (0, 0), (-1, 0), (0, -1), (-1, -1) })
                    {
                        int h0 = end + i, m0 = minutes + j * 10;
                        // Both minute columns must lie within one hour. Minutes from 10 to 40 meet
                        // this, so the list is not empty when one block is drawn from it.
                        if (m0 >= 0 && m0 + 10 < 60) placements.Add([(h0, m0), (h0 + 1, m0), (h0, m0 + 10), (h0 + 1, m0 + 10)]);
                    }
                    // For 8:00 plus 3 hours 20 minutes, the shift (-1, 0) gives 10:20, 11:20,
                    // 10:30 and 11:30, with 11:20 right.
                    var corners = placements[r.Next(placements.Count)];
                    static string Show((int H, int M) t) => $"{t.H}:{t.M:D2}";
                    // The four corners are all different, so taking out the right time leaves
                    // exactly three wrong ones.
                    return new GeneratedQuestion($"{name} {start}:00 出发，走了 {hours} 小时 {minutes} 分，几点到？", Show((end, minutes)),
                        corners.Where(c => c != (end, minutes)).Select(Show).ToList(),
                        $"从 {start}:00 过 {hours} 小时是 {end}:00，再过 {minutes} 分是 {end}:{minutes:D2}。");
                }
        }
    }

    private static GeneratedQuestion Grade4(Random r, string name)
    {
        switch (r.Next(4))
        {
            case 0:
                {
                    int speed = r.Next(40, 100), hours = r.Next(3, 10);
                    return NumberChoices.Question($"汽车每小时行 {speed} 千米，{hours} 小时行多少千米？", speed * hours,
                        $"速度 × 时间 = 路程：{speed} × {hours} = {speed * hours}（千米）。", r, 10, 100, 1, unit: "千米");
                }
            case 1:
                {
                    // Here the length exceeds the width by at least 2, and the width is at least
                    // 8, so the smallest area is 8 × 10 = 80.
                    int width = r.Next(8, 30), length = r.Next(width + 2, 60);
                    return NumberChoices.Question($"菜地长 {length} 米，宽 {width} 米，面积是多少平方米？", length * width,
                        $"长方形面积 = 长 × 宽 = {length} × {width} = {length * width}（平方米）。", r, 10, 100, 1, unit: "平方米");
                }
            case 2:
                {
                    var (item, unit) = Goods[r.Next(Goods.Length)];
                    int price = r.Next(12, 40), count = r.Next(12, 30);
                    return NumberChoices.Question($"{name}班买 {count} {unit}{item}，每{unit} {price} 元，共多少元？", price * count,
                        $"单价 × 数量 = 总价：{price} × {count} = {price * count}（元）。", r, 10, 100, 1, unit: "元");
                }
            default:
                {
                    int rows = r.Next(12, 30), trees = r.Next(12, 40);
                    return NumberChoices.Question($"果园种了 {rows} 行树，每行 {trees} 棵，一共多少棵？", rows * trees,
                        $"求 {rows} 个 {trees} 是多少，用乘法：{trees} × {rows} = {rows * trees}（棵）。", r, 10, 100, 1, unit: "棵");
                }
        }
    }

    private static GeneratedQuestion Grade5(Random r, string name)
    {
        switch (r.Next(4))
        {
            case 0:
                {
                    // Tenths of a yuan from 1.2 to 9.8, held as decimal so that the product is
                    // exact and prints without binary rounding.
                    decimal price = r.Next(12, 99) / 10m;
                    var count = r.Next(2, 9);
                    return NumberChoices.Question($"一支笔 {NumberChoices.Text(price)} 元，{name}买 {count} 支，共多少元？", price * count,
                        $"单价 × 数量 = 总价：{NumberChoices.Text(price)} × {count} = {NumberChoices.Text(price * count)}（元）。", r, 0.1m, 1, 0.1m, unit: "元");
                }
            case 1:
                {
                    // The scores spread around their average, so the options all sit among them.
                    int avg = r.Next(80, 96), d1 = r.Next(2, 5), d2 = r.Next(1, 4);
                    // The third score makes the total three times avg: 85 with d1 = 3 and d2 = 1
                    // gives 88, 84 and 83, which add up to 255. The top score is 95 + 4 = 99. The
                    // tightest spread, d1 = 2 and d2 = 1, still spans four whole numbers, one for
                    // each option, so narrower ranges would be too small.
                    int s1 = avg + d1, s2 = avg - d2, s3 = avg * 3 - s1 - s2;
                    return NumberChoices.Question($"{name}三次测验 {s1}、{s2}、{s3} 分，平均几分？", avg,
                        $"平均数 = 总分 ÷ 次数：({s1} + {s2} + {s3}) ÷ 3 = {avg * 3} ÷ 3 = {avg}（分）。", r, 1, 2, Math.Min(s1, Math.Min(s2, s3)), Math.Max(s1, Math.Max(s2, s3)), "分");
                }
            case 2:
                {
                    int b = r.Next(4, 16), h = r.Next(3, 13);
                    // Dividing by 2m keeps the half when base times height is odd: 5 × 3 ÷ 2 is
                    // 7.5, where whole-number division would give 7.
                    return NumberChoices.Question($"三角形底 {b} 厘米，高 {h} 厘米，面积是多少？", b * h / 2m,
                        $"三角形面积 = 底 × 高 ÷ 2 = {b} × {h} ÷ 2 = {NumberChoices.Text(b * h / 2m)}（平方厘米）。", r, 0.5m, 2, 1, unit: "平方厘米");
                }
            default:
                {
                    // Both weights are counted in tenths of a kilogram and total is a multiple of
                    // each, so total / each is exact: 24 and 4 are shown as 2.4 and 0.4 kilograms
                    // and give 6 bottles.
                    int each = r.Next(3, 9), total = each * r.Next(4, 12);
                    decimal weight = total / 10m, part = each / 10m;
                    return NumberChoices.Question($"{NumberChoices.Text(weight)} 千克油，每瓶装 {NumberChoices.Text(part)} 千克，能装几瓶？", total / each,
                        $"求 {NumberChoices.Text(weight)} 里有几个 {NumberChoices.Text(part)}，用除法：{NumberChoices.Text(weight)} ÷ {NumberChoices.Text(part)} = {total / each}（瓶）。", r, 1, 2, 1, unit: "瓶");
                }
        }
    }

    /// <summary>
    /// Tenths of the price still to be paid, so 9 means 90%. Grade6 has words for 5 to 9 only; a
    /// smaller discount needs its word added there.
    /// </summary>
    private static readonly int[] Discounts = [9, 8, 7, 6, 5];

    private static GeneratedQuestion Grade6(Random r, string name)
    {
        switch (r.Next(4))
        {
            case 0:
                {
                    // A discount sells below the price: every option lies between half price and the price.
                    var price = r.Next(10, 40) * 10;
                    var off = Discounts[r.Next(Discounts.Length)];
                    // Exact because the price is a multiple of ten: 150 at 7 gives 105.
                    var now = price * off / 10;
                    var word = off == 5 ? "五" : new[] { "", "", "", "", "", "五", "六", "七", "八", "九" }[off];
                    // The lower bound is 40% of the price, which leaves room under the answer even
                    // at half price: 100 yuan gives 50, with 40 as the bound.
                    return NumberChoices.Question($"一件衣服原价 {price} 元，打{word}折，现价多少元？", now,
                        $"打{word}折就是按原价的 {off * 10}% 卖：{price} × {off * 10}% = {now}（元）。", r, price < 200 ? 5 : 10, price < 200 ? 10 : 20, price * 4 / 10, price - 1, "元");
                }
            case 1:
                {
                    // Both numbers are multiples of ten, so their product divides by 100 without
                    // loss: 30 × 40 ÷ 100 = 12. Finer steps would let the division cut off a part
                    // of a pupil.
                    int students = r.Next(2, 6) * 10, percent = r.Next(3, 8) * 10;
                    return NumberChoices.Question($"班里有 {students} 人，女生占 {percent}%，女生有几人？", students * percent / 100,
                        $"求一个数的百分之几用乘法：{students} × {percent}% = {students * percent / 100}（人）。", r, 1, 2, 1, students - 1, "人");
                }
            case 2:
                {
                    var radius = r.Next(2, 11);
                    var area = 3.14m * radius * radius;
                    // The two numbers before the lower bound are multiples of 3.14, as the area
                    // is: radius 5 has area 78.5 and passes 3.14 and 31.4.
                    return NumberChoices.Question($"圆形花坛半径 {radius} 米，面积是多少平方米？", area,
                        $"圆的面积 = πr² = 3.14 × {radius} × {radius} = {NumberChoices.Text(area)}（平方米）。", r, 3.14m, 3.14m * 2 * radius, 1, unit: "平方米");
                }
            default:
                {
                    // A ratio as the class writes it: in lowest terms, so 4 : 2 never appears.
                    int first = r.Next(2, 6), second = r.Next(2, 6), unit = r.Next(3, 8);
                    while (Fraction.Gcd(first, second) != 1) second = r.Next(2, 7);
                    // The loop redraws only second, and each first from 2 to 5 has a partner in
                    // the range, so it can finish. Equal parts are refused too, as they share a
                    // factor. Building the total from the share keeps it divisible: 2 : 3 with
                    // unit 4 gives 20 books, 8 for the first group.
                    var total = (first + second) * unit;
                    return NumberChoices.Question($"{total} 本书按 {first} : {second} 分给两组，第一组几本？", first * unit,
                        $"一共 {first} + {second} = {first + second} 份，每份 {total} ÷ {first + second} = {unit} 本，第一组 {first} 份：{first * unit}（本）。", r, 1, unit, 1, total - 1, "本");
                }
        }
    }

    private static GeneratedQuestion Grade7(Random r, string name)
    {
        switch (r.Next(3))
        {
            case 0:
                {
                    int morning = r.Next(2, 10), rise = r.Next(3, 15);
                    // The result runs from -6 to 12, so the lower bound is below zero to admit
                    // negative options. The text writes the minus sign itself, so morning has to
                    // stay positive.
                    return NumberChoices.Question($"早上气温 -{morning}℃，中午升高了 {rise}℃，中午几摄氏度？", rise - morning,
                        $"升高用加法：-{morning} + {rise} = {rise - morning}（℃）。", r, 1, 2, -30, unit: "℃");
                }
            case 1:
                {
                    // x is the answer and the total is built from it: x = 10 and more = 4 give 24
                    // cards, 10 and 14.
                    int x = r.Next(8, 40), more = r.Next(2, 20);
                    return NumberChoices.Question($"{name}和哥哥共有 {2 * x + more} 张卡，哥哥多 {more} 张，{name}有几张？", x,
                        $"设{name}有 x 张，x + (x + {more}) = {2 * x + more}，2x = {2 * x}，x = {x}（张）。", r, 1, 2, 1, unit: "张");
                }
            default:
                {
                    int x = r.Next(3, 30), k = r.Next(2, 6), more = (k - 1) * x;
                    // With k = 2 collecting terms already gives x, so a separate text avoids
                    // writing "1x". For x = 7 and k = 3 the other one reads 3x - x = 14, 2x = 14,
                    // x = 7.
                    return NumberChoices.Question($"一个数的 {k} 倍比它本身多 {more}，这个数是多少？", x,
                        k == 2 ? $"设这个数为 x，2x - x = {more}，合并同类项得 x = {more}。" : $"设这个数为 x，{k}x - x = {more}，合并同类项得 {k - 1}x = {more}，x = {x}。", r, 1, 2, 1);
                }
        }
    }

    /// <summary>
    /// A is the foot's distance from the wall, B the height and C the ladder. Each entry must
    /// satisfy A² + B² = C², since the explanation prints c² - a² as equal to b²: 169 - 25 = 144 =
    /// 12².
    /// </summary>
    private static readonly (int A, int B, int C)[] Ladders = [(3, 4, 5), (6, 8, 10), (5, 12, 13), (9, 12, 15), (8, 15, 17)];

    private static GeneratedQuestion Grade8(Random r)
    {
        switch (r.Next(3))
        {
            case 0:
                {
                    var (a, b, c) = Ladders[r.Next(Ladders.Length)];
                    return NumberChoices.Question($"{c} 米长的梯子斜靠墙，底端离墙 {a} 米，顶端多高？", b,
                        $"墙、地面和梯子围成直角三角形：{c}² - {a}² = {c * c - a * a} = {b}²，所以高 {b} 米。", r, 1, 2, 1, unit: "米");
                }
            case 1:
                {
                    int start = r.Next(2, 10) * 10, rate = r.Next(2, 9), hours = r.Next(2, 8);
                    // Passing rate as the second number matches a miscount of one hour, which
                    // moves the answer by exactly rate.
                    return NumberChoices.Question($"水池有水 {start} 吨，每小时注入 {rate} 吨，{hours} 小时后有几吨？", start + rate * hours,
                        $"水量 y = {rate}x + {start}，x = {hours} 时，y = {rate} × {hours} + {start} = {start + rate * hours}（吨）。", r, 1, rate, 1, unit: "吨");
                }
            default:
                {
                    var side = r.Next(3, 21);
                    return NumberChoices.Question($"正方形花坛面积 {side * side} 平方米，边长多少米？", side,
                        $"边长 × 边长 = {side * side}，因为 {side}² = {side * side}，所以边长是 {side} 米。", r, 1, 2, 1, unit: "米");
                }
        }
    }

    private static GeneratedQuestion Grade9(Random r)
    {
        switch (r.Next(3))
        {
            case 0:
                {
                    // The equation's other root is minus the length, so just one root is positive:
                    // width 4 and diff 3 give area 28 with roots 4 and -7.
                    int width = r.Next(3, 12), diff = r.Next(1, 6), length = width + diff;
                    return NumberChoices.Question($"长方形长比宽多 {diff} 米，面积 {width * length} 平方米，宽几米？", width,
                        $"设宽 x 米，x(x + {diff}) = {width * length}，解得 x = {width}，负根不合题意舍去。", r, 1, 2, 1, unit: "米");
                }
            case 1:
                {
                    var start = r.Next(1, 10) * 100;
                    // Exact because start is a multiple of 100: 400 becomes 324.
                    var now = start * 81 / 100;
                    // start / 100 is the gap between 81% and the 80% reached by taking 20% off at
                    // once, here 324 against 320.
                    return NumberChoices.Question($"商品原价 {start} 元，连续两次降价 10%，现价几元？", now,
                        $"每次降价后是原来的 90%，两次后是 (1 - 10%)² = 81%：{start} × 81% = {now}（元）。", r, start / 100, start / 10, start / 2, start - 1, "元");
                }
            default:
                {
                    for (; ; )
                    {
                        // At least one ball of each colour keeps the probability strictly between
                        // 0 and 1.
                        int red = r.Next(1, 9), white = r.Next(1, 9);
                        var p = new Fraction(red, red + white);
                        var choices = Fraction.Choices(p, r, proper: true);
                        // No set of options for this fraction, so both counts are drawn again.
                        if (choices == null) continue;
                        // The answer is passed apart from the wrong options, so p is filtered out
                        // of the choices. The explanation adds the reduced form only when reducing
                        // changed the denominator: 2 red and 4 white read 2/6 = 1/3, while 1 and 2
                        // read just 1/3.
                        return new GeneratedQuestion($"袋中有 {red} 个红球、{white} 个白球，摸出红球的概率是？", p.ToString(),
                            choices.Where(c => c != p).Select(c => c.ToString()).ToList(),
                            $"一共 {red + white} 个球，每个被摸到的机会相同，其中红球 {red} 个，概率是 {red}/{red + white}{(p.Denominator != red + white ? $" = {p}" : "")}。");
                    }
                }
        }
    }
}
