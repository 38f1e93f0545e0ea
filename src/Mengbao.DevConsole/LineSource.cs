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

        public override bool IsInteractive => true;

        public override string? Next()
        {
            var line = editor.ReadLine(CancellationToken.None).GetAwaiter().GetResult();
            if (!string.IsNullOrWhiteSpace(line))
            {
                editor.History.Add(line);
            }

            return line;
        }
    }
}
