/*
 * Builds the System.CommandLine root command and turns a valid parse into one ConsoleOptions
 * record. Create declares the options and attaches the action; validators run during parsing, so a
 * missing file or a bad profile name is reported and the run delegate is not called. The number
 * that the delegate returns becomes the result of the invocation. ExistingFile supplies the
 * options whose file must already be there.
 */
using System.CommandLine;
using Mengbao.Engine.Platform;

namespace Mengbao.DevConsole;

/// <summary>The console's command line.</summary>
internal static class ConsoleCommandLine
{
    public static RootCommand Create(Func<ConsoleOptions, int> run)
    {
        var config = ExistingFile("--config", "The server set to use instead of the packaged Config");
        var httpConfig = ExistingFile("--http-config", "The HTTP API table to use instead of the packaged HttpConfig");
        var script = ExistingFile("--script", "Run the commands of this file (one a line) and exit: 0 when all succeeded");
        var profile = new Option<string>("--profile")
        {
            Description = "The data folder whose device id 'login visitor' uses",
            DefaultValueFactory = _ => "devconsole",
            HelpName = "NAME",
        };
        // AppPaths owns the rule for names and throws ArgumentException when one breaks it.
        // Turning that into a parse error here gives the user a usage message instead of an
        // unhandled exception.
        profile.Validators.Add(r =>
        {
            try
            {
                AppPaths.ValidateProfile(r.GetValueOrDefault<string>());
            }
            catch (ArgumentException e)
            {
                r.AddError(e.Message);
            }
        });
        var noHeartbeat = new Option<bool>("--no-heartbeat") { Description = "Do not send heartbeats after the join replies" };
        var showSecrets = new Option<bool>("--show-secrets") { Description = "Print tokens and keys instead of ***" };
        // Made without ExistingFile, so the named file need not exist yet.
        var log = new Option<FileInfo?>("--log") { Description = "Append the client's own log lines to this file", HelpName = "FILE" };

        var root = new RootCommand("Mengbao protocol console: send HTTP, hall, room and responder requests by hand and see every reply and push")
        {
            config, httpConfig, script, profile, noHeartbeat, showSecrets, log,
        };
        // The --no-heartbeat switch is inverted here: left out, it reads false, so Heartbeats
        // becomes true.
        root.SetAction(result => run(new ConsoleOptions
        {
            ConfigFile = result.GetValue(config),
            HttpConfigFile = result.GetValue(httpConfig),
            ScriptFile = result.GetValue(script),
            Profile = result.GetValue(profile)!,
            Heartbeats = !result.GetValue(noHeartbeat),
            ShowSecrets = result.GetValue(showSecrets),
            LogFile = result.GetValue(log),
        }));
        return root;
    }

    private static Option<FileInfo?> ExistingFile(string name, string description)
    {
        var option = new Option<FileInfo?>(name) { Description = description, HelpName = "FILE" };
        option.Validators.Add(r =>
        {
            // An option left out gives null and passes. FileInfo.Exists is false for a directory
            // as well, so a folder path is refused too.
            var file = r.GetValueOrDefault<FileInfo?>();
            if (file != null && !file.Exists) r.AddError($"{name}: no such file '{file.FullName}'");
        });
        return option;
    }
}
