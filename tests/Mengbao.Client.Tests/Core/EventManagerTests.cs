/*
 * Pins down the dispatch rules of EventManager: order, one-shot listeners, payload arrays, changes
 * made during a dispatch, failures and logging. A test registers delegates on its own bus, sends
 * events and compares the shared list of calls with the expected sequence. A listener returns true
 * to be removed after the dispatch and false to stay. Registration hands back an id and takes a
 * group name, and either can be used for removal.
 */
using Mengbao.Client.Core;

namespace Mengbao.Client.Tests.Core;

public class EventManagerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the bus and the list start empty
    /// and ids start at 1.
    /// </summary>
    private readonly EventManager bus = new();
    private readonly List<string> calls = [];

    /// <summary>
    /// Builds a listener that notes its name and payload, as in "a:1". Its result is what decides
    /// whether the bus keeps it, so oneShot: true means it runs for one completed dispatch.
    /// </summary>
    private EventDelegate Recorder(string name, bool oneShot = false) => args =>
    {
        calls.Add(name + ":" + args[0]);
        return oneShot;
    };

    [Fact]
    public void Listeners_run_in_registration_order_and_one_shot_ones_only_once()
    {
        bus.Register(EventDef.HttpLogin, Recorder("a", oneShot: true), "");
        bus.Register(EventDef.HttpLogin, Recorder("b"), "");
        bus.Register(EventDef.HttpLogout, Recorder("other"), "");

        bus.Send(EventDef.HttpLogin, 1);
        bus.Send(EventDef.HttpLogin, 2);

        // "a" returned true on the first send and is gone by the second, while "other" is absent
        // because it listens to a different event.
        Assert.Equal(["a:1", "b:1", "b:2"], calls);
    }

    [Fact]
    public void Every_listener_gets_a_one_element_array_with_the_payload_whatever_an_earlier_one_wrote()
    {
        object?[]? first = null;
        // Overwrites its array on purpose. The next listener still records "lost", so a listener
        // cannot alter what later ones receive.
        bus.Register(EventDef.BaseHttpLost, args => { first = args; args[0] = "changed"; return false; }, "");
        bus.Register(EventDef.BaseHttpLost, Recorder("b"), "");

        bus.Send(EventDef.BaseHttpLost, "lost");

        Assert.Single(first!);
        Assert.Equal(["b:lost"], calls);
    }

    [Fact]
    public void A_send_from_inside_a_listener_leaves_the_outer_payload_to_the_later_listeners()
    {
        // Reads its payload before and after a nested send. If the bus reused one array for both
        // levels, "after:" would show the inner payload instead of "outer".
        bus.Register(EventDef.HallResJoin, args =>
        {
            calls.Add("outer:" + args[0]);
            bus.Send(EventDef.HallResMatchUser, "inner");
            calls.Add("after:" + args[0]);
            return false;
        }, "");
        bus.Register(EventDef.HallResJoin, Recorder("second"), "");
        bus.Register(EventDef.HallResMatchUser, args =>
        {
            calls.Add("nested:" + args[0]);
            // A send two levels deep takes its own array as well.
            if (Equals(args[0], "inner")) bus.Send(EventDef.HallResMatchUser, "deeper");
            return false;
        }, "");

        bus.Send(EventDef.HallResJoin, "outer");
        // The second round shows that the arrays are in order again after nesting: the same
        // sequence comes out with the new payload.
        bus.Send(EventDef.HallResJoin, "again");

        Assert.Equal(["outer:outer", "nested:inner", "nested:deeper", "after:outer", "second:outer",
            "outer:again", "nested:inner", "nested:deeper", "after:again", "second:again"], calls);
    }

    [Fact]
    public void A_throwing_listener_leaves_the_bus_usable_and_holds_no_payload()
    {
        object?[]? lent = null;
        // Keeps the array beyond the call so that the test can look into it after the exception.
        bus.Register(EventDef.HallResJoin, args => { lent = args; throw new InvalidOperationException("boom"); }, "");
        Assert.Throws<InvalidOperationException>(() => bus.Send(EventDef.HallResJoin, "first"));
        // The slot is emptied even though the listener threw, so the bus does not keep the payload
        // object alive through that array.
        Assert.Null(lent![0]);

        bus.Register(EventDef.HallResMatchUser, Recorder("later"), "");
        bus.Send(EventDef.HallResMatchUser, 5);
        Assert.Equal(["later:5"], calls);
    }

    [Fact]
    public void A_listener_registered_during_dispatch_is_reached_in_the_same_dispatch()
    {
        bus.Register(EventDef.BaseConnectLost, args =>
        {
            calls.Add("first");
            // Adds to the list that is being walked. The new listener is reached with payload 0,
            // and since both listeners return true, the second send finds neither and records
            // nothing.
            bus.Register(EventDef.BaseConnectLost, Recorder("added", oneShot: true), "");
            return true;
        }, "");

        bus.Send(EventDef.BaseConnectLost, 0);
        bus.Send(EventDef.BaseConnectLost, 1);

        Assert.Equal(["first", "added:0"], calls);
    }

    [Fact]
    public void A_listener_removed_before_its_turn_is_not_called()
    {
        // Declared before the first listener because the lambda captures the variable, not its
        // value. The id is assigned by the second registration and is in place by the time the
        // send runs.
        long second = 0;
        bus.Register(EventDef.RoomResGameOver, _ => { calls.Add("a"); bus.Remove(second); return false; }, "");
        second = bus.Register(EventDef.RoomResGameOver, Recorder("b"), "");
        bus.Register(EventDef.RoomResGameOver, Recorder("c"), "");

        bus.Send(EventDef.RoomResGameOver, 1);

        Assert.Equal(["a", "c:1"], calls);
    }

    public static TheoryData<string> SelfRemovals => ["id", "group"];

    [Theory]
    [MemberData(nameof(SelfRemovals))]
    public void A_listener_that_removes_itself_during_dispatch_skips_nobody(string how)
    {
        // A listener in front keeps the self-removing one away from index 0, and the ones behind
        // it would show a skip if the removal shifted the list under the running loop.
        bus.Register(EventDef.HallResJoin, Recorder("before"), "");
        long self = 0;
        self = bus.Register(EventDef.HallResJoin, _ =>
        {
            calls.Add("self");
            if (how == "id") bus.Remove(self);
            else bus.Remove("MainViewUI");
            return false;
        }, "MainViewUI");
        bus.Register(EventDef.HallResJoin, Recorder("after"), "");
        // A one-shot listener at the end checks that the removal after the dispatch still hits the
        // right entry once the list has become shorter: "last" must go and "after" must stay.
        bus.Register(EventDef.HallResJoin, Recorder("last", oneShot: true), "");

        bus.Send(EventDef.HallResJoin, 1);
        bus.Send(EventDef.HallResJoin, 2);

        Assert.Equal(["before:1", "self", "after:1", "last:1", "before:2", "after:2"], calls);
    }

    [Fact]
    public void A_failing_listener_ends_the_dispatch_and_reaches_the_sender()
    {
        bus.Register(EventDef.HttpBuyProp, Recorder("one-shot", oneShot: true), "");
        var failing = bus.Register(EventDef.HttpBuyProp, _ => throw new InvalidOperationException("boom"), "");
        bus.Register(EventDef.HttpBuyProp, Recorder("later"), "");

        // The exception passes through Send unchanged, and "later" is not reached.
        var e = Assert.Throws<InvalidOperationException>(() => bus.Send(EventDef.HttpBuyProp, 1));
        Assert.Equal("boom", e.Message);
        Assert.Equal(["one-shot:1"], calls);

        // The dispatch's removals were dropped with it: the one-shot listener is still there.
        bus.Remove(failing);
        // With the failing listener gone, the one-shot one runs a second time. Its first result
        // was true, but that removal is carried out only when a dispatch completes.
        bus.Send(EventDef.HttpBuyProp, 2);
        Assert.Equal(["one-shot:1", "one-shot:2", "later:2"], calls);
    }

    [Fact]
    public void Removing_a_group_takes_only_its_listeners_and_repeating_it_changes_nothing()
    {
        var a = bus.Register(EventDef.HallNotifyFriendOnline, Recorder("view-a"), "FriendViewUI");
        bus.Register(EventDef.HallNotifyFriendOffline, Recorder("view-b"), "FriendViewUI");
        bus.Register(EventDef.HallNotifyFriendOnline, Recorder("service"), "");
        bus.Register(EventDef.HallNotifyFriendOnline, Recorder("other-view"), "ShopViewUI");

        // Removes one member by id first, so the group removal that follows meets a group that is
        // already partly empty.
        bus.Remove(a);
        bus.Remove("FriendViewUI");
        bus.Remove("FriendViewUI");
        // The empty name is not a group that can be removed: "service" was registered under it and
        // still receives the event.
        bus.Remove("");
        bus.Remove("NoSuchGroup");
        bus.Remove(12345);

        bus.Send(EventDef.HallNotifyFriendOnline, 1);
        bus.Send(EventDef.HallNotifyFriendOffline, 2);
        Assert.Equal(["service:1", "other-view:1"], calls);
    }

    [Fact]
    public void Init_drops_every_listener_and_restarts_the_ids_while_ClearAll_keeps_counting()
    {
        bus.Register(EventDef.HttpLogin, Recorder("a"), "g");
        bus.Register(EventDef.HttpLogout, Recorder("b"), "");
        bus.ClearAll();
        // Ids 1 and 2 were given out before ClearAll, so the next one is 3. An id held from before
        // the clearing therefore cannot match a later listener.
        Assert.Equal(3, bus.Register(EventDef.HttpLogin, Recorder("c"), "g"));

        bus.Init();
        bus.Send(EventDef.HttpLogin, 1);
        bus.Send(EventDef.HttpLogout, 1);

        Assert.Empty(calls);
        // Init starts again at 1, so ids kept from before it may now belong to other listeners.
        Assert.Equal(1, bus.Register(EventDef.HttpLogin, Recorder("d"), ""));
        Assert.Equal(2, bus.Register(EventDef.HttpLogin, Recorder("e"), ""));
    }

    [Fact]
    public void Sends_are_logged_except_hall_and_room_heartbeat_replies()
    {
        using var log = new LogCapture();
        bus.Register(EventDef.HallResHeartBeat, Recorder("h"), "");

        bus.Send(EventDef.HallResHeartBeat, "beat");
        bus.Send(EventDef.RoomResHeartBeat, "beat");
        bus.Send(EventDef.ResponderResHeartBeat, "beat");
        var id = bus.Register(EventDef.HttpLogin, Recorder("x"), "");
        // Leaves HttpLogin with no listener although it once had one. The send that follows must
        // still log its payload.
        bus.Remove(id);
        bus.Send(EventDef.HttpLogin, "emptied");

        const string head = "<color=magenta>[EventManager]</Color>";
        // The two exempt heartbeats leave no INFO line whether or not someone listens, while the
        // responder's heartbeat is logged like an ordinary event. The filter drops other lines the
        // bus may write, such as those of registration.
        Assert.Equal(
        [
            "WARN " + head + " Send event has no listener!",
            "INFO " + head + " Send event:ResponderResHeartBeat args:beat",
            "WARN " + head + " Send event has no listener!",
            "INFO " + head + " Send event:HttpLogin args:emptied",
        ], log.Lines.Where(l => l.Contains("Send event", StringComparison.Ordinal)));
    }
}
