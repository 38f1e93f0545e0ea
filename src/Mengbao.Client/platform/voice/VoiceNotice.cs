namespace Mengbao.Client.Platform.Voice;

/// <summary>What the voice thread reports to the main thread: a room entry's outcome or an endpoint event.</summary>
internal sealed record VoiceNotice(int Generation, bool IsEntry, int Result, string Text, int EventId, string[] OpenIds)
{
    public static VoiceNotice Entry(int generation, int result, string text) => new(generation, true, result, text, 0, []);

    public static VoiceNotice Endpoints(int generation, int eventId, string[] openIds) => new(generation, false, 0, "", eventId, openIds);
}
