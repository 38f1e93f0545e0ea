namespace Mengbao.Server.Content;

/// <summary>Everyday word problems that fit each school grade.</summary>
internal static class WordProblemGenerator
{
    private static readonly string[] Names = ["小明", "小红", "乐乐", "丁丁", "小芳", "豆豆"];
    private static readonly string[] Fruits = ["苹果", "梨", "桃子", "橘子"];

    public static GeneratedQuestion Next(int grade, Random r)
    {
        var name = Names[r.Next(Names.Length)];
        return grade switch
        {
            1 => Grade1(r, name),
            2 => Grade2(r, name),
            3 => Grade3(r, name),
            4 => Grade4(r),
            5 => Grade5(r, name),
            6 => Grade6(r),
            7 => Grade7(r),
            8 => Grade8(r),
            _ => Grade9(r),
        };
    }

    private static GeneratedQuestion Grade1(Random r, string name)
    {
        var fruit = Fruits[r.Next(Fruits.Length)];
        if (r.Next(2) == 0)
        {
            int a = r.Next(2, 10), b = r.Next(1, 10);
            return NumberChoices.Question($"{name}有 {a} 个{fruit}，妈妈又给了{name} {b} 个，现在一共有几个{fruit}？", a + b, $"求一共有几个用加法：{a} + {b} = {a + b}（个）。", r, unit: "个");
        }
        int x = r.Next(6, 19), y = r.Next(1, x);
        return NumberChoices.Question($"树上有 {x} 只小鸟，飞走了 {y} 只，树上还剩几只？", x - y, $"求还剩几只用减法：{x} - {y} = {x - y}（只）。", r, unit: "只");
    }

    private static GeneratedQuestion Grade2(Random r, string name)
    {
        if (r.Next(2) == 0)
        {
            int a = r.Next(2, 10), b = r.Next(2, 10);
            return NumberChoices.Question($"每盒有 {a} 支铅笔，{name}买了 {b} 盒，一共有多少支铅笔？", a * b, $"求 {b} 个 {a} 是多少用乘法：{a} × {b} = {a * b}（支）。", r, unit: "支");
        }
        int each = r.Next(2, 10), monkeys = r.Next(2, 10);
        return NumberChoices.Question($"有 {each * monkeys} 个桃子，平均分给 {monkeys} 只小猴，每只小猴分到几个？", each, $"平均分用除法：{each * monkeys} ÷ {monkeys} = {each}（个）。", r, unit: "个");
    }

    private static GeneratedQuestion Grade3(Random r, string name)
    {
        switch (r.Next(3))
        {
            case 0:
                {
                    int price = r.Next(6, 30), count = r.Next(2, 10);
                    return NumberChoices.Question($"一本故事书 {price} 元，{name}买了 {count} 本，一共要付多少元？", price * count, $"单价 × 数量 = 总价：{price} × {count} = {price * count}（元）。", r, unit: "元");
                }
            case 1:
                {
                    int length = r.Next(50, 100), cut = r.Next(10, length - 10);
                    return NumberChoices.Question($"一根绳子长 {length} 米，剪去 {cut} 米，还剩多少米？", length - cut, $"{length} - {cut} = {length - cut}（米）。", r, unit: "米");
                }
            default:
                {
                    int a = r.Next(5, 20), b = r.Next(2, a);
                    return NumberChoices.Question($"一个长方形长 {a} 厘米，宽 {b} 厘米，它的周长是多少厘米？", 2 * (a + b), $"长方形的周长 = (长 + 宽) × 2 = ({a} + {b}) × 2 = {2 * (a + b)}（厘米）。", r, 2, unit: "厘米");
                }
        }
    }

    private static GeneratedQuestion Grade4(Random r)
    {
        if (r.Next(2) == 0)
        {
            int speed = r.Next(4, 12) * 10, hours = r.Next(2, 8);
            return NumberChoices.Question($"一辆汽车每小时行驶 {speed} 千米，{hours} 小时行驶多少千米？", speed * hours, $"速度 × 时间 = 路程：{speed} × {hours} = {speed * hours}（千米）。", r, 10, unit: "千米");
        }
        int a = r.Next(8, 30), b = r.Next(3, 15);
        return NumberChoices.Question($"一块长方形菜地长 {a} 米，宽 {b} 米，它的面积是多少平方米？", a * b, $"长方形的面积 = 长 × 宽 = {a} × {b} = {a * b}（平方米）。", r, 2, unit: "平方米");
    }

    private static GeneratedQuestion Grade5(Random r, string name)
    {
        if (r.Next(2) == 0)
        {
            decimal price = r.Next(12, 60) / 10m;
            var count = r.Next(2, 6);
            return NumberChoices.Question($"一支笔 {NumberChoices.Text(price)} 元，{name}买了 {count} 支，一共要付多少元？", price * count, $"{NumberChoices.Text(price)} × {count} = {NumberChoices.Text(price * count)}（元）。", r, 0.1m, unit: "元");
        }
        int avg = r.Next(80, 96), d1 = r.Next(1, 5), d2 = r.Next(1, 5);
        int s1 = avg + d1, s2 = avg - d2, s3 = avg * 3 - s1 - s2;
        return NumberChoices.Question($"{name}三次数学测验的成绩是 {s1} 分、{s2} 分和 {s3} 分，平均成绩是多少分？", avg, $"平均数 = 总分 ÷ 次数 = ({s1} + {s2} + {s3}) ÷ 3 = {avg * 3} ÷ 3 = {avg}（分）。", r, unit: "分");
    }

    private static GeneratedQuestion Grade6(Random r)
    {
        if (r.Next(2) == 0)
        {
            var price = r.Next(5, 30) * 10;
            return NumberChoices.Question($"一件衣服原价 {price} 元，打八折出售，现价是多少元？", price * 8 / 10, $"打八折就是按原价的 80% 出售：{price} × 80% = {price * 8 / 10}（元）。", r, 8, unit: "元");
        }
        int students = r.Next(2, 6) * 10, percent = r.Next(3, 7) * 10;
        return NumberChoices.Question($"一个班有 {students} 名同学，其中 {percent}% 是女生，女生有多少名？", students * percent / 100, $"{students} × {percent}% = {students * percent / 100}（名）。", r, unit: "名");
    }

    private static GeneratedQuestion Grade7(Random r)
    {
        if (r.Next(2) == 0)
        {
            int morning = r.Next(2, 10), rise = r.Next(3, 15);
            return NumberChoices.Question($"某地早上的气温是 -{morning}℃，中午比早上高 {rise}℃，中午的气温是多少？", rise - morning, $"-{morning} + {rise} = {rise - morning}，所以中午的气温是 {rise - morning}℃。", r, 1, true, "℃");
        }
        int x = r.Next(2, 15), k = r.Next(2, 6), b = r.Next(1, 10);
        return NumberChoices.Question($"一个数的 {k} 倍再加上 {b} 等于 {k * x + b}，这个数是多少？", x, $"设这个数为 x，{k}x + {b} = {k * x + b}，{k}x = {k * x}，x = {x}。", r);
    }

    private static readonly (int A, int B, int C)[] Ladders = [(3, 4, 5), (6, 8, 10), (5, 12, 13), (9, 12, 15)];

    private static GeneratedQuestion Grade8(Random r)
    {
        if (r.Next(2) == 0)
        {
            var (a, b, c) = Ladders[r.Next(Ladders.Length)];
            return NumberChoices.Question($"一架梯子长 {c} 米，斜靠在墙上，梯子底端离墙 {a} 米，梯子顶端离地面多少米？", b, $"墙、地面和梯子组成直角三角形：{c}² - {a}² = {c * c - a * a} = {b}²，所以高度是 {b} 米。", r, unit: "米");
        }
        var side = r.Next(3, 21);
        return NumberChoices.Question($"一个正方形花坛的面积是 {side * side} 平方米，它的边长是多少米？", side, $"边长² = {side * side}，所以边长 = √{side * side} = {side}（米）。", r, unit: "米");
    }

    private static GeneratedQuestion Grade9(Random r)
    {
        if (r.Next(2) == 0)
        {
            int width = r.Next(3, 12), diff = r.Next(1, 6), length = width + diff;
            return NumberChoices.Question($"一个长方形的长比宽多 {diff} 米，面积是 {width * length} 平方米，它的宽是多少米？", width, $"设宽为 x 米，x(x + {diff}) = {width * length}，解得 x = {width}（负根舍去）。", r, unit: "米");
        }
        var start = r.Next(1, 10) * 100;
        var now = start * 81 / 100;
        return NumberChoices.Question($"一件商品原价 {start} 元，连续两次降价 10%，现价是多少元？", now, $"两次降价后是原价的 (1 - 10%)² = 81%：{start} × 81% = {now}（元）。", r, 9, unit: "元");
    }
}
