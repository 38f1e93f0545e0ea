using Mengbao.Client.Core;

namespace Mengbao.Client.Tests.Core;

/// <summary>Collects the client's log lines for the life of a test and switches the output off after it.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly StringWriter writer = new();

    public LogCapture(bool keep = false)
    {
        Log.ForgetSecrets();
        if (keep) Log.KeepOutputTo(writer);
        else Log.UseOutput(writer);
    }

    public string[] Lines => writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    public void Dispose()
    {
        Log.UseOutput(TextWriter.Null);
        Log.SwitchOff();
    }
}
