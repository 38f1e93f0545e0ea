namespace Mengbao.Client.Platform;

/// <summary>Answers every pick with one fixed file (null cancels), at once: for scripts and tests.</summary>
public sealed class ScriptedPhotoPicker(string? path) : IPhotoPicker
{
    public int Picks { get; private set; }

    public void PickImage(Action<string?> picked)
    {
        Picks++;
        picked(path);
    }
}
