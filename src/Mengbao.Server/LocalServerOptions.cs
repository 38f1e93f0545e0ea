namespace Mengbao.Server;

/// <summary>How a <see cref="LocalServer"/> runs. Port 0 asks the system for a free port.</summary>
public sealed record LocalServerOptions
{
    public const int DefaultHttpPort = 17880;
    public const int DefaultHallPort = 17881;

    public const int DefaultRoomPort = 17882;

    public const int DefaultResponderPort = 17883;

    /// <summary>The voice service's UDP port.</summary>
    public const int DefaultVoicePort = 17884;

    /// <summary>The voice application id the hall announces with each game room.</summary>
    public const int DefaultVoiceAppId = 1400000001;

    /// <summary>
    /// The address the HTTP API and the hall listen on. Test authorizations (WeChat, QQ and Apple logins
    /// taken on trust) are granted only while this is a loopback address or in test mode.
    /// </summary>
    public System.Net.IPAddress ListenAddress { get; init; } = System.Net.IPAddress.Loopback;

    public int HttpPort { get; init; } = DefaultHttpPort;
    public int HallPort { get; init; } = DefaultHallPort;

    /// <summary>The voice service's UDP port on 127.0.0.1; null picks <see cref="DefaultVoicePort"/>, or a free port in test mode (so parallel test servers never meet).</summary>
    public int? VoicePort { get; init; }
    /// <summary>The battle-room server's port, announced by the hall with each room; null picks <see cref="DefaultRoomPort"/>, or a free port in test mode.</summary>
    public int? RoomPort { get; init; }

    /// <summary>The responder server's port, announced by the hall with each race; null picks <see cref="DefaultResponderPort"/>, or a free port in test mode.</summary>
    public int? ResponderPort { get; init; }

    /// <summary>The numbers of a responder race; null picks <see cref="Responder.ResponderRules.Standard"/>, or <see cref="Responder.ResponderRules.Test"/> in test mode.</summary>
    public Responder.ResponderRules? ResponderRules { get; init; }

    /// <summary>The folder of the database and uploaded head images; in test mode a fresh temporary folder when null.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>A built bundle folder served under /bundles, or null.</summary>
    public string? BundleDirectory { get; init; }

    /// <summary>Fixed seed, short timings and, unless a data folder is given, a temporary database removed on stop.</summary>
    public bool TestMode { get; init; }

    /// <summary>The HttpConfig file the routes come from; by default the copy beside the server.</summary>
    public string? HttpConfigFile { get; init; }

    /// <summary>The random seed; test mode uses <see cref="TestSeed"/> when none is given.</summary>
    public int? Seed { get; init; }

    public const int TestSeed = 20240601;

    /// <summary>A hall connection silent for this long is closed; null picks 90 s, or 5 s in test mode.</summary>
    public TimeSpan? HallIdleTimeout { get; init; }

    /// <summary>A hall connection that has not joined within this time is closed; null picks 10 s, or 2 s in test mode.</summary>
    public TimeSpan? HallJoinTimeout { get; init; }

    /// <summary>A room connection silent for this long is closed (and one that has not joined a room by then); null picks 60 s, or 20 s in test mode (longer than a test-mode countdown).</summary>
    public TimeSpan? RoomIdleTimeout { get; init; }

    /// <summary>The numbers of a capture; null picks <see cref="Room.CaptureRules.Standard"/>, or <see cref="Room.CaptureRules.Test"/> in test mode.</summary>
    public Room.CaptureRules? CaptureRules { get; init; }

    /// <summary>When the story asks the parental question before the main view can be used; the rules text says so while it is on.</summary>
    public ParentalGateRule ParentalGate { get; init; }

    /// <summary>The numbers of a head-to-head battle; null picks <see cref="Room.BattleRules.Standard"/>, or <see cref="Room.BattleRules.Test"/> in test mode.</summary>
    public Room.BattleRules? BattleRules { get; init; }

    /// <summary>How long invitations and match-making wait; null picks <see cref="Hall.HallTimings.Standard"/>, or <see cref="Hall.HallTimings.Test"/> in test mode.</summary>
    public Hall.HallTimings? HallTimings { get; init; }

    /// <summary>Write warnings and errors to the console.</summary>
    public bool ConsoleLog { get; init; }

    /// <summary>The voice application id announced to players.</summary>
    public int VoiceAppId { get; init; } = DefaultVoiceAppId;

    /// <summary>The secret the voice keys of rooms derive from; null makes a random one at start (see <see cref="Voice.VoiceRoomKeys"/>).</summary>
    public byte[]? VoiceMasterSecret { get; init; }

    /// <summary>How fast the voice service ends talk spurts and drops vanished members; null picks <see cref="Voice.VoiceTimings.Default"/>.</summary>
    public Voice.VoiceTimings? VoiceTimings { get; init; }

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public static string DefaultDataDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Mengbao", "server");
}
