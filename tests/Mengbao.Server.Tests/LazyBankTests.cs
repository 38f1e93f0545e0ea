/*
 * Checks when generated question banks come into being and that a seed fixes their content. The
 * tests take a GameContent, loaded from a seed or held by a started server, reach its courses by
 * some route, and then look at two witnesses: the IsMade flag on a course's LazyQuestionList and
 * the GeneratedBanksMade tally. Making a bank changes the content for good, so each test uses
 * content of its own, and assertions about what is still unmade must run before anything that
 * reads questions.
 */
using HallProto;
using Mengbao.Protocol.Http;
using Mengbao.Server.Content;
using Mengbao.Server.Responder;

namespace Mengbao.Server.Tests;

/// <summary>Generated banks are made when first read, the same whichever way they are reached, and no sooner.</summary>
public sealed class LazyBankTests
{
    /// <summary>
    /// Looks only at the flag, so calling it makes no bank. Ids come out in the order of
    /// content.Courses, which the ordered comparisons below depend on.
    /// </summary>
    private static IEnumerable<int> Made(GameContent content) =>
        content.Courses.Where(c => c.Questions is LazyQuestionList { IsMade: true }).Select(c => c.Id);

    /// <summary>
    /// Enumerates the questions, and so makes a generated bank. Tuples let separately loaded
    /// contents be compared by value; the options are joined into one string because a list inside
    /// a tuple would compare by reference.
    /// </summary>
    private static List<(int, int, int, string, string, int, string)> Listing(CourseDefinition course) =>
        [.. course.Questions.Select(q => (q.Id, q.PetId, q.Level, q.Title, string.Join("|", q.Options), q.Answer, q.Explanation))];

    [Fact]
    public void One_seed_makes_the_same_banks_whatever_order_and_whichever_threads_read_them_in()
    {
        var inOrder = GameContent.Load(31);
        // ToDictionary runs at once, so this content's banks are made here in course order and
        // serve as the yardstick for the other loads.
        var expected = inOrder.Courses.ToDictionary(c => c.Id, Listing);

        var reversed = GameContent.Load(31);
        // Were the banks drawn from one shared random sequence, reading them backwards would
        // change their questions.
        Assert.All(reversed.Courses.Reverse(), c => Assert.Equal(expected[c.Id], Listing(c)));

        // Through a question id first, then many banks at once on other threads.
        var scattered = GameContent.Load(31);
        var last = scattered.Courses.Last(c => c.IsGenerated);
        // Question ids are the course id times 1000 plus a position counted from 1, so the id
        // ending in 6 is index 5 of the listing. Item4 is the title.
        Assert.Equal(expected[last.Id][5].Item4, scattered.QuestionsById[last.Id * 1000 + 6].Title);
        // Parallel results may arrive in any order, so each listing travels with its course id.
        var listings = scattered.Courses.AsParallel().WithDegreeOfParallelism(8).Select(c => (c.Id, Listing: Listing(c))).ToList();
        Assert.All(listings, l => Assert.Equal(expected[l.Id], l.Listing));

        // Guards against a generator that ignores its seed, which would pass every check above.
        Assert.NotEqual(expected[last.Id], Listing(GameContent.Load(32).CoursesById[last.Id]));
    }

    [Fact]
    public void Loading_listing_comparing_and_printing_courses_makes_no_generated_bank()
    {
        var content = GameContent.Load(5);
        var generated = content.Courses.Where(c => c.IsGenerated).ToList();
        // Keeps the test from passing on content with few or no generated courses, and makes the
        // indexes used below valid.
        Assert.True(generated.Count >= 10, $"{generated.Count} generated banks");

        Assert.NotNull(content.CoursesById[generated[0].Id]);
        Assert.All(content.StarterPets, s => Assert.True(s.Course.Price == 0));
        // Comparing, copying, hashing and printing a course all touch its members, so a question
        // list that did any of these by content would be made here and raise the tally checked
        // below.
        Assert.NotEqual(generated[0], generated[1]);
        Assert.Equal(generated[0], generated[0] with { });
        Assert.Equal(generated.Count, generated.Select(c => c.GetHashCode()).Distinct().Count());
        Assert.Contains("not made yet", generated[0].ToString());
        Assert.Equal(0, content.GeneratedBanksMade);
        Assert.Empty(Made(content));

        Assert.Equal(GameContent.GeneratedBankSize, generated[3].Questions.Count);
        // The count and the index from the end reach the same bank, so the tally stops at 1 and no
        // neighbouring course is made.
        _ = generated[3].Questions[^1];
        Assert.Equal(1, content.GeneratedBanksMade);
        Assert.Equal([generated[3].Id], Made(content));
    }

    [Fact]
    public void Threads_asking_for_one_bank_at_once_share_one_making()
    {
        var content = GameContent.Load(8);
        var bank = content.Courses.First(c => c.IsGenerated);
        const int count = 8;
        // Holds the threads until all eight have arrived, so their first reads overlap. The
        // barrier and the thread range must use the same count, or the waiting would never end.
        using var start = new Barrier(count);
        var seen = new QuestionItem[count][];
        var threads = Enumerable.Range(0, count).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            // Each thread writes only its own slot, and the slots are read after every Join, so no
            // lock is needed.
            seen[i] = [.. bank.Questions];
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Equal(1, content.GeneratedBanksMade);
        // Two makings from one seed would hold equal content; only comparing instances shows that
        // the threads received the same questions.
        Assert.All(seen, questions => Assert.Equal(seen[0], questions, ReferenceEqualityComparer.Instance));
    }

    [Fact]
    public void Question_ids_find_their_own_bank_only_and_nothing_outside_the_listings()
    {
        var content = GameContent.Load(13);
        var generated = content.Courses.First(c => c.IsGenerated);
        var written = content.Courses.First(c => !c.IsGenerated);

        // Position 7 is index 6. The lookup alone must make this bank and no other.
        var question = content.QuestionsById[generated.Id * 1000 + 7];
        Assert.Equal([generated.Id], Made(content));
        Assert.Same(generated.Questions[6], question);
        Assert.True(content.QuestionsById.TryGetValue(written.Id * 1000 + 1, out var first));
        Assert.Same(written.Questions[0], first);
        Assert.Equal(1, content.GeneratedBanksMade);

        var fresh = content.Draw(generated, 3, new Random(1)).Select(q => q.Id);
        // Includes the ids on both edges of a bank: position 0, and one past its last question.
        // The extreme integers try the arithmetic that splits an id, and the freshly drawn ids
        // must stay unknown to the lookup.
        int[] missing = [0, -1, int.MinValue, int.MaxValue, 999, 10_001, generated.Id * 1000, generated.Id * 1000 + GameContent.GeneratedBankSize + 1,
            written.Id * 1000 + written.Questions.Count + 1, written.Id * 1000 + 999, 999_999, GameContent.FreshIdBase, GameContent.FreshIdBase + 1, .. fresh];
        Assert.All(missing, id =>
        {
            Assert.False(content.QuestionsById.TryGetValue(id, out var none), $"id {id}");
            Assert.Null(none);
            Assert.False(content.QuestionsById.ContainsKey(id));
            Assert.Throws<KeyNotFoundException>(() => content.QuestionsById[id]);
        });
        Assert.Equal(1, content.GeneratedBanksMade);

        // Every listed question is found under its own id, and only those are counted.
        var all = content.Courses.SelectMany(c => c.Questions).ToList();
        // Listing all courses has made every bank by now, so this part has to follow the tally
        // check above.
        Assert.All(all, q => Assert.Same(q, content.QuestionsById[q.Id]));
        Assert.Equal(all.Count, content.QuestionsById.Count);
        Assert.Equal(all.Select(q => q.Id), content.QuestionsById.Keys);
    }

    [Fact]
    public void Lobby_rooms_gather_their_grade_questions_only_when_a_race_reads_them()
    {
        var content = GameContent.Load(17);
        var rooms = ResponderLobby.RoomsOf(content, ResponderRules.Test);
        // Building the rooms must not read their questions.
        Assert.Equal(0, content.GeneratedBanksMade);

        var first = rooms.Single(r => r.Key == "grade-1");
        var questions = first.Questions.ToList();
        var gradeOne = content.Courses.Where(c => c.Grade == 1).ToList();
        // Reading one room makes the generated banks of its grade only, and the questions keep the
        // order of the courses.
        Assert.Equal(gradeOne.Where(c => c.IsGenerated).Select(c => c.Id), Made(content));
        Assert.Equal(gradeOne.SelectMany(c => c.Questions), questions);
        Assert.Same(questions[0], first.Questions[0]);
    }

    [Fact]
    public async Task Starting_the_server_and_reaching_the_main_view_make_only_the_visitor_own_banks()
    {
        await using var server = await TestServer.StartAsync();
        var content = server.Server.Content;
        Assert.Equal(0, content.GeneratedBanksMade);

        var login = await server.LoginVisitor("lazy-banks");
        var token = login.token;
        // The calls the main view makes once the grade is chosen, and the banks' listing of the pets' page.
        foreach (var (type, body) in new (ApiType, object?)[]
        {
            (ApiType.UpdateGrade, new { grade = 1 }), (ApiType.GetStory, new { position = 1, rank = 1 }), (ApiType.GetPlayerInfo, null),
            (ApiType.GetPropList, null), (ApiType.GameRule, null), (ApiType.GetBabyList, null), (ApiType.GetQuestionList, null),
        })
        {
            // A refused call might never reach the code that could make a bank, so each has to
            // succeed for the final check to mean anything.
            Assert.Equal(200, TestServer.Code(await server.Call(type, body, token)));
        }
        using var hall = await HallTestClient.ConnectAsync(server.Server.HallPort);
        await hall.SendJoin(token!);
        // The join is answered before the room list is requested on the same connection.
        await hall.ReceiveKind(ProtoEnum.ResJoin);
        await hall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqGetResponderList, ReqGetResponderList = new ReqGetResponderList() });
        Assert.NotEmpty((await hall.ReceiveKind(ProtoEnum.ResGetResponderList)).ResGetResponderList.Responders);

        var owned = server.Server.Store.Inventory.Courses(login.userId);
        var ownedGenerated = content.Courses.Where(c => c.IsGenerated && owned.Contains(c.Id)).Select(c => c.Id).ToList();
        // Without this, a player owning no generated course would let the next comparison pass on
        // two empty lists.
        Assert.NotEmpty(ownedGenerated);
        // The question listing counts the owned banks, so those are made; nothing else is.
        Assert.Equal(ownedGenerated, Made(content));
        Assert.Equal(ownedGenerated.Count, content.GeneratedBanksMade);
    }
}
