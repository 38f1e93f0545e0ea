
/*
 * Reads and changes what a player owns through SQL on the pets, owned_courses, props and accounts
 * tables. The three purchases and the upgrade keep one order inside a single database.Run
 * callback: ownership or level checks first where they apply, then Spend, then the row that
 * records the goods. Nothing is written before Spend succeeds, so a refusal leaves the player's
 * rows as they were. Prices come from the caller.
 */
namespace Mengbao.Server.Store;

/// <summary>
/// Coins, pets, question banks and props. Every purchase checks and moves coins inside one
/// transaction, and the coin update itself refuses to go below zero, so concurrent purchases
/// can never spend more than the player has.
/// </summary>
public sealed class InventoryStore(Database database)
{
    public const int MaxPetLevel = 5;

    public IReadOnlyList<OwnedPet> Pets(int userId) => database.Run((c, t) =>
        c.Query(t, "SELECT pet_id, level FROM pets WHERE user_id = $u ORDER BY pet_id", r => new OwnedPet(r.GetInt32(0), r.GetInt32(1)), ("$u", userId)));

    public IReadOnlySet<int> Courses(int userId) => database.Run((c, t) =>
        c.Query(t, "SELECT course_id FROM owned_courses WHERE user_id = $u", r => r.GetInt32(0), ("$u", userId)).ToHashSet());

    /// <summary>Prop counts by prop id; props never bought are absent.</summary>
    public IReadOnlyDictionary<int, int> Props(int userId) => database.Run((c, t) =>
        c.Query(t, "SELECT prop_id, count FROM props WHERE user_id = $u", r => (r.GetInt32(0), r.GetInt32(1)), ("$u", userId))
            .ToDictionary(p => p.Item1, p => p.Item2));

    public PurchaseOutcome BuyPet(int userId, int petId, int price) => database.Run((c, t) =>
    {
        // Checked before Spend: the primary key on user_id and pet_id would reject a second row
        // only after the coins had been taken.
        if (c.Scalar(t, "SELECT COUNT(*) FROM pets WHERE user_id = $u AND pet_id = $p", ("$u", userId), ("$p", petId)) > 0)
        {
            return PurchaseOutcome.AlreadyOwned;
        }
        if (!Spend(c, t, userId, price))
        {
            return PurchaseOutcome.NotEnoughCoins;
        }
        c.Exec(t, "INSERT INTO pets (user_id, pet_id, level) VALUES ($u, $p, 1)", ("$u", userId), ("$p", petId));
        return PurchaseOutcome.Done;
    });

    public PurchaseOutcome UpgradePet(int userId, int petId, int price) => database.Run((c, t) =>
    {
        var level = (int)c.Scalar(t, "SELECT level FROM pets WHERE user_id = $u AND pet_id = $p", ("$u", userId), ("$p", petId));
        // Scalar gives 0 when there is no row, and a bought pet starts at level 1, so 0 means the
        // player lacks this pet.
        if (level == 0)
        {
            return PurchaseOutcome.NotOwned;
        }
        // A pet at level 4 may still rise to 5; at 5 the call ends here, before coins are touched.
        if (level >= MaxPetLevel)
        {
            return PurchaseOutcome.MaxLevel;
        }
        if (!Spend(c, t, userId, price))
        {
            return PurchaseOutcome.NotEnoughCoins;
        }
        c.Exec(t, "UPDATE pets SET level = level + 1 WHERE user_id = $u AND pet_id = $p", ("$u", userId), ("$p", petId));
        return PurchaseOutcome.Done;
    });

    public PurchaseOutcome BuyCourse(int userId, int courseId, int price) => database.Run((c, t) =>
    {
        if (c.Scalar(t, "SELECT COUNT(*) FROM owned_courses WHERE user_id = $u AND course_id = $c", ("$u", userId), ("$c", courseId)) > 0)
        {
            return PurchaseOutcome.AlreadyOwned;
        }
        if (!Spend(c, t, userId, price))
        {
            return PurchaseOutcome.NotEnoughCoins;
        }
        c.Exec(t, "INSERT INTO owned_courses (user_id, course_id) VALUES ($u, $c)", ("$u", userId), ("$c", courseId));
        return PurchaseOutcome.Done;
    });

    public PurchaseOutcome BuyProp(int userId, int propId, int count, int unitPrice) => database.Run((c, t) =>
    {
        // Widened to long before multiplying: 100,000 props at 30,000 coins cost 3,000,000,000,
        // which an int cannot hold but Spend can recognise and refuse.
        if (!Spend(c, t, userId, (long)count * unitPrice))
        {
            return PurchaseOutcome.NotEnoughCoins;
        }
        // The first purchase inserts the row; a later one adds to it, so 3 in stock plus 2 bought
        // gives 5.
        c.Exec(t, "INSERT INTO props (user_id, prop_id, count) VALUES ($u, $p, $n) ON CONFLICT(user_id, prop_id) DO UPDATE SET count = count + excluded.count",
            ("$u", userId), ("$p", propId), ("$n", count));
        return PurchaseOutcome.Done;
    });

    /// <summary>Takes one <paramref name="propId"/> from the player's stock; false when none was left.</summary>
    public bool UseProp(int userId, int propId) => database.Run((c, t) =>
        c.Exec(t, "UPDATE props SET count = count - 1 WHERE user_id = $u AND prop_id = $p AND count > 0", ("$u", userId), ("$p", propId)) == 1);

    /// <summary>
    /// An unknown user id changes no row and raises no error.
    /// </summary>
    public void AddCoins(int userId, int coins) => database.Run((c, t) =>
        c.Exec(t, "UPDATE accounts SET coins = coins + $n WHERE id = $u", ("$n", coins), ("$u", userId)));

    private static bool Spend(SqliteConnection c, SqliteTransaction t, int userId, long cost)
    {
        if (cost == 0)
        {
            return true;
        }
        // A negative cost would pass the coins test in the UPDATE and raise the balance.
        if (cost < 0 || cost > int.MaxValue)
        {
            return false;
        }
        // With 250 coins and a cost of 300 no row matches, so the count is 0 and the result false;
        // a missing account ends the same way.
        return c.Exec(t, "UPDATE accounts SET coins = coins - $cost WHERE id = $u AND coins >= $cost", ("$cost", cost), ("$u", userId)) == 1;
    }
}
