/*
 * Answers the shop's requests: balances with props, grades, the courses of a grade, and the two
 * purchases. Register binds each request type to a handler, which takes names and prices from the
 * server's content and a player's holdings from the inventory store. A purchase looks its item up
 * first, so the price charged is the content's and not one sent by the client. Refusals leave a
 * handler as an ApiException with a response code and a text; successes go through ApiReplies.Ok.
 */
using Mengbao.Protocol.Http;
using Mengbao.Server.Store;

namespace Mengbao.Server.Http;

/// <summary>The shop: balances, props, grades and the question banks on sale.</summary>
internal sealed class ShopApi(ApiServices services)
{
    /// <summary>
    /// Largest count one BuyProp request may ask for; the bound itself is allowed.
    /// </summary>
    public const int MaxPropCount = 999;

    private InventoryStore Inventory => services.Store.Inventory;

    public void Register(ApiTable table)
    {
        table.Add(ApiType.GetPropList, GetPropList);
        table.Add(ApiType.BuyProp, BuyProp);
        table.Add(ApiType.GetGradeList, _ => ApiReplies.Ok(new GetGradeListResponse
        {
            data = services.Content.Grades.Select(g => new GradeData { grade = g.Grade, display = g.Display }).ToList(),
        }));
        table.Add(ApiType.GetCourseList, GetCourseList);
        table.Add(ApiType.BuyCourse, BuyCourse);
    }

    private GetPropListResponse GetPropList(ApiCall call)
    {
        // Looks the account up in the store by id, so the balances are what the store holds now.
        // The id must exist there, as the next line already dereferences the result.
        var account = services.Store.Accounts.Find(call.Account.Id)!;
        // Counts by prop id; a catalogue prop missing here is still listed, with count 0.
        var counts = Inventory.Props(account.Id);
        return ApiReplies.Ok(new GetPropListResponse
        {
            data = new GetPropData
            {
                account = account.Coins,
                bean = account.Beans,
                props = services.Content.Props.Select(p => new PropData
                {
                    id = p.Id,
                    name = p.Name,
                    description = p.Description,
                    babyAmount = p.Price,
                    count = counts.GetValueOrDefault(p.Id),
                    type = p.Type,
                }).ToList(),
            },
        });
    }

    private BuyPropResponse BuyProp(ApiCall call)
    {
        var request = call.Read<BuyPropRequest>();
        var prop = services.Content.Prop(request.propId) ?? throw new ApiException(ResponseCode.PARAMETER_ERROR, ApiTexts.PropMissing);
        // Checked before the store is touched: 1 and 999 pass, 0 and 1000 are refused.
        if (request.count < 1 || request.count > MaxPropCount)
        {
            throw new ApiException(ResponseCode.PARAMETER_ERROR, ApiTexts.PropCount);
        }
        // The store gets the unit price and the count separately. Any outcome but Done is reported
        // as too few coins.
        if (Inventory.BuyProp(call.Account.Id, prop.Id, request.count, prop.Price) != PurchaseOutcome.Done)
        {
            throw new ApiException(ResponseCode.USER_NOT_ENOUGH_MONEY, ApiTexts.NotEnoughCoins);
        }
        return ApiReplies.Ok(new BuyPropResponse { data = true }, $"购买成功！获得{prop.Name}×{request.count}");
    }

    private GetCourseListResponse GetCourseList(ApiCall call)
    {
        // An unknown grade is an error, not an empty course list.
        var grade = services.Content.Grade(call.Read<GetCourseListRequest>().grade)
            ?? throw new ApiException(ResponseCode.PARAMETER_ERROR, ApiTexts.GradeInvalid);
        // Fetched once, then tested for each course to set hasBought.
        var owned = Inventory.Courses(call.Account.Id);
        return ApiReplies.Ok(new GetCourseListResponse
        {
            data = services.Content.Courses.Where(c => c.Grade == grade.Grade).Select(c => new CourseData
            {
                id = c.Id,
                mengbaoId = c.PetId,
                gradeName = c.GradeName,
                bookName = c.BookName,
                versionName = c.VersionName,
                image = services.Content.Pet(c.PetId)?.Image,
                desc = c.Description,
                babyAmount = c.Price,
                hasBought = owned.Contains(c.Id),
                hot = c.Hot,
            }).ToList(),
        });
    }

    private BuyCourseResponse BuyCourse(ApiCall call)
    {
        var course = services.Content.CoursesById.GetValueOrDefault(call.Read<BuyCourseRequest>().courseId)
            ?? throw new ApiException(ResponseCode.PARAMETER_ERROR, ApiTexts.CourseMissing);
        // Only Done and AlreadyOwned have their own replies; any other outcome falls to the last
        // arm, not enough coins.
        return Inventory.BuyCourse(call.Account.Id, course.Id, course.Price) switch
        {
            PurchaseOutcome.Done => ApiReplies.Ok(new BuyCourseResponse { data = true }, ApiTexts.CourseBought),
            PurchaseOutcome.AlreadyOwned => throw new ApiException(ResponseCode.PARAMETER_ERROR, ApiTexts.CourseOwned),
            _ => throw new ApiException(ResponseCode.USER_NOT_ENOUGH_MONEY, ApiTexts.NotEnoughCoins),
        };
    }
}
