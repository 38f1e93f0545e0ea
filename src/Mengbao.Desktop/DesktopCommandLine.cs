/*
 * Declares the options with their parsers and validators, gathers them in one root command, and
 * gives that command an action that copies the parsed values into a DesktopOptions and passes it
 * to the caller's delegate. Checks run during the parse and report through AddError, so a bad
 * command line ends with a message and the delegate is not run. A new option has to be declared,
 * listed in the root command and copied in the action; leaving out one of these steps keeps its
 * value from reaching the program.
 */
using System.CommandLine;
using Mengbao.Desktop.Preview;
using Mengbao.Engine.MonoGame;
using Mengbao.Engine.Platform;

namespace Mengbao.Desktop;

/// <summary>The program's command line: its options, their checks, and the parse into <see cref="DesktopOptions"/>.</summary>
public static class DesktopCommandLine
{
    /// <summary>Builds the root command; <paramref name="run"/> receives the parsed options and returns the exit code.</summary>
    public static RootCommand Create(Func<DesktopOptions, int> run)
    {
        var profile = new Option<string?>("--profile")
        {
            Description = "A separate player on this machine (own data folder and login): 1-32 letters, digits, '-' or '_'",
            HelpName = "NAME",
        };
        // The naming rule stays in AppPaths.ValidateProfile; its ArgumentException is turned into
        // a parse error here, so a bad name is reported like other usage mistakes instead of
        // escaping as an exception.
        profile.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string?>();
            if (value == null) return;
            try
            {
                AppPaths.ValidateProfile(value);
            }
            catch (ArgumentException e)
            {
                r.AddError(e.Message);
            }
        });
        var config = ExistingFile("--config", "Use this file instead of the packaged server configuration");
        var httpConfig = ExistingFile("--http-config", "Use this file instead of the packaged HTTP API table");
        var script = ExistingFile("--script", "Run an automation script after start-up and exit with its result");
        var photo = new Option<FileInfo?>("--photo")
        {
            Description = "The picture the photo picker answers with, without asking (for scripts and tests)",
            HelpName = "FILE",
        };
        var parentalGate = new Option<Server.ParentalGateRule>("--parental-gate")
        {
            Description = "For the local server this program starts: Off, or Daily (a parent answers a question at the child's first visit of each day)",
        };
        var voiceIn = ExistingFile("--voice-in", "Voice chat hears this 16-bit PCM WAV file instead of the microphone");
        // Built without ExistingFile because this file is output: it is written at quit and need
        // not exist beforehand.
        var voiceOut = new Option<FileInfo?>("--voice-out") { Description = "Voice chat plays into this WAV file (written at quit) instead of the speaker", HelpName = "FILE" };
        var log = new Option<bool>("--log") { Description = "Write the client's log to a file in the data folder" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 or Alt+Enter toggles)" };
        var headless = new Option<bool>("--headless")
        {
            Description = "Render offscreen without a window (a --script run without a display does so by itself)",
        };
        // The nullable tuple keeps "not given" apart from a size: without the option the parser
        // does not run and WindowSize stays null.
        var window = new Option<(int, int)?>("--window")
        {
            Description = $"The first window size, for example 1280x720 (at least {WindowOptions.MinWidth}x{WindowOptions.MinHeight})",
            HelpName = "WxH",
            CustomParser = r =>
            {
                // The empty fallback lets a missing token take the same failure path as malformed
                // text.
                var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                // For example, 1280x720 becomes (1280, 720) if it meets the minimum. Otherwise the
                // error added below fails the parse, and the null returned after it is only a
                // placeholder.
                if (WindowOptions.TryParseSize(text, out var size)) return size;
                r.AddError($"--window expects WxH of at least {WindowOptions.MinWidth}x{WindowOptions.MinHeight}, not '{text}'");
                return null;
            },
        };
        var stats = new Option<FileInfo?>("--stats")
        {
            Description = "Write frame statistics (frame time, CPU, draw calls, allocation, memory) to this file once a second; F3 shows them",
            HelpName = "FILE",
        };
        var gallery = new Option<bool>("--gallery") { Description = "Open the widget gallery: every control of the toolkit" };
        var pointerTest = new Option<bool>("--pointer-test")
        {
            Description = "Open the input event test: every pointer and key event, live, with the object it hit (also on standard output)",
        };
        var preview = new Option<string?>("--preview")
        {
            Description = "Open one dialog with sample content, without a server: " + string.Join(", ", ModalPreview.AllViews),
            HelpName = "VIEW",
        };
        // Checks against the same ModalPreview.AllViews that the help text prints, so the names
        // offered and the names accepted cannot drift apart.
        preview.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string?>();
            if (value != null && !ModalPreview.AllViews.Contains(value)) r.AddError($"--preview: no dialog named '{value}'");
        });

        var root = new RootCommand("Mengbao (萌宝): the quiz game for children, with its local server")
        {
            profile, config, httpConfig, script, photo, parentalGate, voiceIn, voiceOut, log, fullscreen, headless, window, stats, gallery, preview, pointerTest,
        };
        // This check sits on the root command because it compares several options, which a
        // validator on a single option is not meant to do.
        root.Validators.Add(r =>
        {
            // Counts the requested screens: --gallery with --preview gives 2 and is rejected,
            // while one or none passes. None means the game itself starts.
            var screens = (r.GetValue(gallery) ? 1 : 0) + (r.GetValue(preview) != null ? 1 : 0) + (r.GetValue(pointerTest) ? 1 : 0);
            if (screens > 1) r.AddError("--gallery, --preview and --pointer-test each open their own screen: give one of them");
        });
        // The number that run returns becomes the exit code of the invocation. Options that were
        // not given arrive as their type's default: null for files and names, false for switches.
        root.SetAction(result => run(new DesktopOptions
        {
            Profile = result.GetValue(profile),
            ConfigFile = result.GetValue(config),
            HttpConfigFile = result.GetValue(httpConfig),
            ScriptFile = result.GetValue(script),
            PhotoFile = result.GetValue(photo),
            ParentalGate = result.GetValue(parentalGate),
            VoiceIn = result.GetValue(voiceIn),
            VoiceOut = result.GetValue(voiceOut),
            Log = result.GetValue(log),
            Fullscreen = result.GetValue(fullscreen),
            Headless = result.GetValue(headless),
            WindowSize = result.GetValue(window),
            StatsFile = result.GetValue(stats),
            Gallery = result.GetValue(gallery),
            Preview = result.GetValue(preview),
            PointerTest = result.GetValue(pointerTest),
        }));
        return root;
    }

    /// <summary>
    /// Makes an option for an input file that must already be there, so a mistyped path is reported
    /// by option name and full path before any start-up work. Leaving the option out is valid and
    /// yields null.
    /// </summary>
    private static Option<FileInfo?> ExistingFile(string name, string description)
    {
        var option = new Option<FileInfo?>(name) { Description = description, HelpName = "FILE" };
        option.Validators.Add(r =>
        {
            var file = r.GetValueOrDefault<FileInfo?>();
            // FileInfo.Exists is also false for a directory, so a folder path is refused too.
            if (file != null && !file.Exists) r.AddError($"{name}: no such file '{file.FullName}'");
        });
        return option;
    }
}
