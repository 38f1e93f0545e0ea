using RadLine;

namespace Mengbao.DevConsole;

/// <summary>Where command lines come from: a file, redirected standard input, or the terminal with line editing and history.</summary>
internal abstract class LineSource : IDisposable
{
    /// <summary>The next line, or null at the end.</summary>
    public abstract string? Next();

    public virtual bool IsInteractive => false;

    public virtual void Dispose()
    {
    }

    public static LineSource FromFile(string path) => new ReaderSource(new StreamReader(path), owns: true);

    public static LineSource FromReader(TextReader reader) => new ReaderSource(reader, owns: false);

    public static LineSource Interactive() => LineEditor.IsSupported(Spectre.Console.AnsiConsole.Console) ? new EditorSource() : FromReader(Console.In);

    private sealed class ReaderSource(TextReader reader, bool owns) : LineSource
    {
        public override string? Next() => reader.ReadLine();

        public override void Dispose()
        {
            if (owns) reader.Dispose();
            base.Dispose();
        }
    }

    private sealed class EditorSource : LineSource
    {
        private readonly LineEditor editor = new() { Prompt = new LineEditorPrompt("mengbao> ") };

        public EditorSource()
        {
            // One line a command: the arrows walk the history, as in a shell.
            editor.KeyBindings.Add<PreviousHistoryCommand>(ConsoleKey.UpArrow);
            editor.KeyBindings.Add<NextHistoryCommand>(ConsoleKey.DownArrow);
        }

        public override bool IsInteractive => true;

        // The editor keeps its own history of the lines it returned.
        public override string? Next() => editor.ReadLine(CancellationToken.None).GetAwaiter().GetResult();
    }
}
