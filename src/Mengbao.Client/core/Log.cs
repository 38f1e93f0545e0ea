using System.Globalization;
using System.Text.RegularExpressions;

namespace Mengbao.Client.Core;

/// <summary>
/// The client's log output. Lines are composed by the callers and either written or suppressed here:
/// the root object switches the output off at start-up unless a log file was chosen (<c>--log</c>).
/// Every written line passes through <see cref="Redact"/> first, so access tokens and "token" values
/// never reach the output. Safe to call from any thread.
/// </summary>
public static partial class Log
{
    /// <summary>Name of the log file in the data directory when <c>--log</c> is given.</summary>
    public const string FileName = "client.log";

    private const string Mask = "***";

    // Shorter values would mask ordinary text everywhere; such a token is still masked after a "token" key.
    private const int MinSecretLength = 6;
    private static readonly Lock Gate = new();
    private static TextWriter output = Console.Error;
    private static bool enabled = true;
    private static bool kept;
    private static string[] secrets = [];

    /// <summary>True while lines are written.</summary>
    public static bool Enabled => Volatile.Read(ref enabled);

    /// <summary>
    /// Stops writing, as the start-up does; has no effect once <see cref="KeepOutputTo"/> chose an output.
    /// </summary>
    public static void SwitchOff()
    {
        lock (Gate)
        {
            if (!kept) Volatile.Write(ref enabled, false);
        }
    }

    /// <summary>Writes every later line to <paramref name="writer"/> and keeps doing so after <see cref="SwitchOff"/>.</summary>
    public static void KeepOutputTo(TextWriter writer)
    {
        lock (Gate)
        {
            output = writer;
            kept = true;
            Volatile.Write(ref enabled, true);
        }
    }

    /// <summary>Appends every later line to the file at <paramref name="path"/> (see <see cref="KeepOutputTo"/>).</summary>
    public static void KeepOutputToFile(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        KeepOutputTo(new StreamWriter(stream) { AutoFlush = true });
    }

    /// <summary>Writes to <paramref name="writer"/> and turns the output on, without keeping it on (tests, tools).</summary>
    public static void UseOutput(TextWriter writer)
    {
        lock (Gate)
        {
            output = writer;
            kept = false;
            Volatile.Write(ref enabled, true);
        }
    }

    /// <summary>
    /// Masks <paramref name="secret"/> wherever it appears in a later line (the access token, once known).
    /// Values shorter than six characters are only masked after a "token" key.
    /// </summary>
    public static void AddSecret(string? secret)
    {
        if (secret == null || secret.Length < MinSecretLength) return;
        lock (Gate)
        {
            if (Array.IndexOf(secrets, secret) >= 0) return;
            // Longest first, so that a secret inside another one cannot leave part of the longer one visible.
            secrets = [.. secrets.Append(secret).OrderByDescending(s => s.Length)];
        }
    }

    /// <summary>Forgets every secret given to <see cref="AddSecret"/> (tests start from a clean output).</summary>
    internal static void ForgetSecrets()
    {
        lock (Gate) secrets = [];
    }

    public static void Info(string message) => Write("INFO", message);

    public static void Info(string format, params object?[] args)
    {
        if (Enabled) Write("INFO", Compose(format, args));
    }

    public static void Warning(string message) => Write("WARN", message);

    public static void Warning(string format, params object?[] args)
    {
        if (Enabled) Write("WARN", Compose(format, args));
    }

    public static void Error(string message) => Write("ERROR", message);

    public static void Error(string format, params object?[] args)
    {
        if (Enabled) Write("ERROR", Compose(format, args));
    }

    /// <summary>Masks the registered secrets and every value written after a "token" key or header.</summary>
    public static string Redact(string line)
    {
        foreach (var s in Volatile.Read(ref secrets)) line = line.Replace(s, Mask, StringComparison.Ordinal);
        return TokenValue().Replace(line, "${key}" + Mask);
    }

    private static string Compose(string format, object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format + " " + string.Join(", ", args);
        }
    }

    private static void Write(string level, string message)
    {
        if (!Enabled) return;
        var line = level + " " + Redact(message);
        lock (Gate)
        {
            if (!enabled) return;
            try
            {
                output.WriteLine(line);
            }
            catch (IOException)
            {
                // A full disk or a closed stream must not take the client down with it.
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    // "token": "abc", token=abc, token: abc, AccessToken=abc ... (JSON keys, headers and query parameters).
    [GeneratedRegex("""(?<key>token["']?\s*[:=]\s*["']?)[^"'\s,;&}\]]+""", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex TokenValue();
}
