namespace Mengbao.Client.Core;

/// <summary>
/// The configuration "Config" is missing or unusable; the start-up cannot continue. <see cref="Message"/>
/// says what is wrong and where the file is, in words the program can show as they stand.
/// </summary>
public sealed class ConfigException : Exception
{
    public ConfigException(string problem, string location, Exception? inner = null)
        : base("The configuration file " + location + " cannot be used: " + problem + ".", inner)
    {
        Problem = problem;
        Location = location;
    }

    /// <summary>What is wrong with the file.</summary>
    public string Problem { get; }

    /// <summary>Where the file is (its path, or the resource name when it is not a file).</summary>
    public string Location { get; }
}
