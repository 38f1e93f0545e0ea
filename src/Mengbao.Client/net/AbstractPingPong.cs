using Mengbao.Client.Core;
using Mengbao.Engine.Runtime;

namespace Mengbao.Client.Net;

/// <summary>
/// The heartbeat of one socket connection. <see cref="Ping"/> sends a heartbeat and waits
/// <see cref="TimeoutDuration"/> seconds for any answer; an answer schedules the next heartbeat that
/// long after it; <see cref="TimeoutMax"/> unanswered heartbeats in a row report the connection lost
/// once, after which it stays silent until restarted. Timers run on the engine's game clock; all of it
/// is main thread only.
/// </summary>
public abstract class AbstractPingPong : Component
{
    /// <summary>Unanswered heartbeats in a row that mean the connection is lost.</summary>
    public const int TimeoutMax = 3;

    private const string AnswerTimer = "PingTimeout";
    private const string NextPingTimer = "Ping";

    private int timeoutCounter;
    private Action? ping;
    private Action? timeOut;

    /// <summary>The heartbeat interval and the wait for each answer, in seconds. A setting of the component.</summary>
    public float TimeoutDuration { get; set; } = 5f;

    /// <summary>The id of the next heartbeat request; 0 when the heartbeat is (re)started.</summary>
    public int Id { get; set; }

    /// <summary>The server time of the join reply that started the heartbeat; kept, not used further.</summary>
    public long Time { get; set; }

    /// <summary>Consecutive unanswered heartbeats so far.</summary>
    public int TimeoutCounter => timeoutCounter;

    /// <summary>The connection this heartbeat watches.</summary>
    public abstract SocketName SocketName { get; }

    /// <summary>The bus event of the connection's heartbeat answer.</summary>
    protected abstract EventDef ReplyEvent { get; }

    /// <summary>The connection manager that sends the heartbeats; the placed one unless set.</summary>
    public GameNetManager? Manager { get; set; }

    /// <summary>
    /// (Re)starts the heartbeat after the connection's join reply: id 0, time base <paramref name="time"/>,
    /// no misses counted, pending timers dropped, then a heartbeat at once.
    /// </summary>
    public void Restart(long time)
    {
        Id = 0;
        Time = time;
        // A heartbeat that ended in a loss report must count three fresh misses on the new connection.
        timeoutCounter = 0;
        Stop();
        Ping();
    }

    /// <summary>Arms the answer timer, then sends one heartbeat request.</summary>
    public virtual void Ping()
    {
        World?.Timers.Schedule(this, AnswerTimer, TimeoutDuration, timeOut ??= OnTimeOut);
        var id = Id++;
        SendHeartBeat(id, DateTime.Now.ToTick());
    }

    /// <summary>Cancels the answer timer and a scheduled heartbeat.</summary>
    public void Stop() => World?.Timers.CancelAll(this);

    protected override void Start() => EventManager.Instance.Register(ReplyEvent, OnHeartBeat, "");

    /// <summary>Any answer on the connection, whatever its id, counts.</summary>
    protected bool OnHeartBeat(object?[] args)
    {
        var timers = World?.Timers;
        timers?.Cancel(this, AnswerTimer);
        timeoutCounter = 0;
        timers?.Cancel(this, NextPingTimer);
        timers?.Schedule(this, NextPingTimer, TimeoutDuration, ping ??= Ping);
        return false;
    }

    protected void OnTimeOut()
    {
        timeoutCounter++;
        if (timeoutCounter < TimeoutMax) Ping();
        else TimeOut();
    }

    /// <summary>Reports the loss of the connection.</summary>
    protected abstract void TimeOut();

    /// <summary>Sends one heartbeat request with <paramref name="id"/> and the client clock <paramref name="time"/>.</summary>
    protected abstract void SendHeartBeat(int id, long time);

    protected GameNetManager? Net => Manager ?? GameNetManager.Instance;
}
