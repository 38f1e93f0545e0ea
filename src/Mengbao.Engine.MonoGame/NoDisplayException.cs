namespace Mengbao.Engine.MonoGame;

/// <summary>There is no display the window can open on (no DISPLAY, or its X server does not answer).</summary>
public sealed class NoDisplayException(string message) : Exception(message);
