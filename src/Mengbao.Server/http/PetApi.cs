/*
 * Serves the pet operations by joining two sources: the content, which defines pets, prices and
 * question banks, and the inventory, which knows what an account owns. Buying and upgrading
 * resolve the pet through PetOf, let the inventory decide the outcome and turn that outcome into a
 * reply or an ApiException. The listing handlers start from one source and look up the other, so
 * they differ in what they show for pets the player lacks.
 */
using Mengbao.Protocol.Http;
using Mengbao.Server.Content;
using Mengbao.Server.Store;

namespace Mengbao.Server.Http;

/// <summary>Pets: the capture list, buying, upgrading and each pet's question banks.</summary>
internal sealed class PetApi(ApiServices services)
{
    private InventoryStore Inventory => services.Store.Inventory;

    public void Register(ApiTable table)
    {
        table.Add(ApiType.GetBabyList, GetBabyList);
        table.Add(ApiType.BuyBaby, BuyBaby);
        table.Add(ApiType.UpgradeBaby, UpgradeBaby);
        table.Add(ApiType.GetQuestionList, GetQuestionList);
        table.Add(ApiType.GetBabyCourseList, GetBabyCourseList);
    }

    private GetBabyListResponse GetBabyList(ApiCall call)
    {
        // Maps pet id to level. ToDictionary throws on a repeated key, so the inventory must
        // return each pet at most once per account.
        var owned = Inventory.Pets(call.Account.Id).ToDictionary(p => p.PetId, p => p.Level);
        // Lists all pets of the content, owned or not. One the player lacks is shown at level 1
        // with type Capture; an owned one has its stored level and CaptureAgain.
        return ApiReplies.Ok(new GetBabyListResponse
        {
            data = services.Content.Pets.Select(pet => new BabyData
            {
                id = pet.Id,
                name = pet.Name,
                image = pet.Image,
                desc = pet.Description,
                level = owned.GetValueOrDefault(pet.Id, 1),
                type = (int)(owned.ContainsKey(pet.Id) ? BabyOptionType.CaptureAgain : BabyOptionType.Capture),
                captureContent = pet.CaptureContent,
                buyContent = pet.BuyContent,
                buyTip = pet.BuyTip,
                upgradeContent = pet.UpgradeContent,
                upgradeTip = pet.UpgradeTip,
            }).ToList(),
        });
    }

    /// <summary>
    /// Turns an unknown id into an error reply, so callers can use the result without a null check.
    /// </summary>
    private PetDefinition PetOf(int id) => services.Content.Pet(id)
        ?? throw new ApiException(ResponseCode.MENGBAO_NOT_EXIST, ApiTexts.PetMissing);

    private BuyBabyResponse BuyBaby(ApiCall call)
    {
        var pet = PetOf(call.Read<BabyRequest>().mengbaoId);
        // Checked before the inventory is touched, so a free pet is never recorded through a
        // purchase.
        if (pet.Free)
        {
            throw new ApiException(ResponseCode.MENGBAO_IS_FREE, ApiTexts.PetFree);
        }
        // The price comes from the content, not from the request. Any outcome without its own arm
        // is answered as too few coins, so a new PurchaseOutcome needs an arm here.
        return Inventory.BuyPet(call.Account.Id, pet.Id, pet.Price) switch
        {
            PurchaseOutcome.Done => ApiReplies.Ok(new BuyBabyResponse { data = true }, ApiTexts.PetBought),
            PurchaseOutcome.AlreadyOwned => throw new ApiException(ResponseCode.USER_OWN_MENGBAO, ApiTexts.PetOwned),
            _ => throw new ApiException(ResponseCode.USER_NOT_ENOUGH_MONEY, ApiTexts.NotEnoughCoins),
        };
    }

    private UpgradeBabyResponse UpgradeBaby(ApiCall call)
    {
        var pet = PetOf(call.Read<BabyRequest>().mengbaoId);
        // As in BuyBaby, the last arm catches all remaining outcomes, which include AlreadyOwned
        // should the store return it.
        return Inventory.UpgradePet(call.Account.Id, pet.Id, pet.UpgradePrice) switch
        {
            PurchaseOutcome.Done => ApiReplies.Ok(new UpgradeBabyResponse { data = true }, ApiTexts.PetUpgraded),
            PurchaseOutcome.NotOwned => throw new ApiException(ResponseCode.USER_NOT_OWN_MENGBAO, ApiTexts.PetNotOwned),
            PurchaseOutcome.MaxLevel => throw new ApiException(ResponseCode.USER_MENGBAO_MOST_LEVEL, ApiTexts.PetMaxLevel),
            _ => throw new ApiException(ResponseCode.USER_NOT_ENOUGH_MONEY, ApiTexts.NotEnoughCoins),
        };
    }

    private GetQuestionListResponse GetQuestionList(ApiCall call)
    {
        var owned = Inventory.Courses(call.Account.Id);
        var data = new List<QuestionData>();
        // Starts from the owned pets, unlike GetBabyList, so a player without pets gets an empty
        // list.
        foreach (var mine in Inventory.Pets(call.Account.Id))
        {
            // An inventory row can name a pet the content does not define; it is left out so that
            // the rest of the list still loads.
            if (services.Content.Pet(mine.PetId) is not { } pet)
            {
                continue;
            }
            // The count adds up only this pet's banks that the player owns: two owned banks of 20
            // and 30 questions give 50, and a third, unowned one adds nothing. Without owned banks
            // it is 0.
            data.Add(new QuestionData
            {
                id = pet.Id,
                name = pet.Name,
                image = pet.Image,
                desc = pet.Description,
                myLevel = mine.Level,
                questionCount = services.Content.Courses.Where(c => c.PetId == pet.Id && owned.Contains(c.Id)).Sum(c => c.Questions.Count),
            });
        }
        return ApiReplies.Ok(new GetQuestionListResponse { data = data });
    }

    /// <summary>
    /// Filters by ownership of the banks, not of the pet: a known pet without owned banks gives an
    /// empty list, while an unknown id is an error.
    /// </summary>
    private GetBabyGradeListResponse GetBabyCourseList(ApiCall call)
    {
        var pet = PetOf(call.Read<GetBabyGradeListRequest>().mengbaoId);
        var owned = Inventory.Courses(call.Account.Id);
        return ApiReplies.Ok(new GetBabyGradeListResponse
        {
            data = services.Content.Courses.Where(c => c.PetId == pet.Id && owned.Contains(c.Id)).Select(RecordMapper.BankOfPet).ToList(),
        });
    }
}
