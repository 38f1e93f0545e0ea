/*
 * Runs the local server from the command line until a signal ends it. The parsed options become
 * one LocalServerOptions; the server starts, its addresses are printed, and the action waits on a
 * token that Ctrl+C or SIGTERM cancels. Leaving the action disposes the server before the signal
 * registrations, so a signal during shutdown is still caught. The exit code is 0 after a stop and
 * 1 when an I/O or socket error prevents the start.
 */
using System.CommandLine;
using System.Runtime.InteropServices;
using Mengbao.Server;

var httpPort = new Option<int>("--http-port") { Description = "HTTP API port on 127.0.0.1", DefaultValueFactory = _ => LocalServerOptions.DefaultHttpPort };
var hallPort = new Option<int>("--hall-port") { Description = "Hall socket port on 127.0.0.1", DefaultValueFactory = _ => LocalServerOptions.DefaultHallPort };
var voicePort = new Option<int>("--voice-port") { Description = "Voice service UDP port on 127.0.0.1", DefaultValueFactory = _ => LocalServerOptions.DefaultVoicePort };
// Nullable without a default, so leaving it out reaches LocalServer as null, which becomes 17882,
// or 0 and thus a free port with --test-mode.
var roomPort = new Option<int?>("--room-port") { Description = $"Battle-room socket port on 127.0.0.1; 0 picks a free port (default {LocalServerOptions.DefaultRoomPort}, free in test mode)" };
var responderPort = new Option<int?>("--responder-port") { Description = $"Responder socket port on 127.0.0.1; 0 picks a free port (default {LocalServerOptions.DefaultResponderPort}, free in test mode)" };
var data = new Option<DirectoryInfo?>("--data") { Description = "Folder of the database and uploaded head images" };
var bundles = new Option<DirectoryInfo?>("--bundles") { Description = "Built asset bundle folder to serve under /bundles" };
var testMode = new Option<bool>("--test-mode") { Description = "Fixed seed, short timings and a temporary database unless --data is given" };

// Left out, it takes the enum's zero value, Off.
var parentalGate = new Option<ParentalGateRule>("--parental-gate") { Description = "When a parent answers a question before the child plays: Off, or Daily (the first visit of each day)" };

var root = new RootCommand("Mengbao local server: HTTP API, hall, battle rooms, responder races and voice on loopback") { httpPort, hallPort, roomPort, responderPort, voicePort, data, bundles, testMode, parentalGate };
root.SetAction(async (parse, invocationCancellation) =>
{
    // Ctrl+C and SIGTERM stop the server through its own shutdown, so the database closes and a test-mode folder is removed.
    using var stop = CancellationTokenSource.CreateLinkedTokenSource(invocationCancellation);
    using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
    var cancellation = stop.Token;
    void Stop(PosixSignalContext context)
    {
        // Suppresses the signal's default action, which would end the process before the server is
        // disposed.
        context.Cancel = true;
        stop.Cancel();
    }

    var options = new LocalServerOptions
    {
        HttpPort = parse.GetValue(httpPort),
        HallPort = parse.GetValue(hallPort),
        VoicePort = parse.GetValue(voicePort),
        RoomPort = parse.GetValue(roomPort),
        ResponderPort = parse.GetValue(responderPort),
        DataDirectory = parse.GetValue(data)?.FullName,
        BundleDirectory = parse.GetValue(bundles)?.FullName,
        TestMode = parse.GetValue(testMode),
        ParentalGate = parse.GetValue(parentalGate),
        ConsoleLog = true,
    };
    // Disposal also runs on the failed-start return below and closes whatever parts had started.
    await using var server = new LocalServer(options);
    try
    {
        await server.StartAsync(cancellation);
    }
    catch (Exception failure) when (failure is IOException or System.Net.Sockets.SocketException)
    {
        Console.Error.WriteLine($"The server could not start: {failure.Message}");
        return 1;
    }
    Console.WriteLine($"Mengbao server: HTTP {server.BaseAddress}, hall 127.0.0.1:{server.HallPort}, rooms 127.0.0.1:{server.RoomPort}, races 127.0.0.1:{server.ResponderPort}, voice udp 127.0.0.1:{server.VoicePort}, data {server.DataDirectory}. Ctrl+C stops it.");
    try
    {
        // Never completes by itself; cancellation makes it throw, which is the normal way out.
        await Task.Delay(Timeout.Infinite, cancellation);
    }
    catch (OperationCanceledException)
    {
        Console.WriteLine("Stopping.");
    }
    return 0;
});
// A null timeout turns off the library's own termination handling, leaving signals to the
// registrations above and shutdown without a time limit.
return await root.Parse(args).InvokeAsync(new InvocationConfiguration { ProcessTerminationTimeout = null });
