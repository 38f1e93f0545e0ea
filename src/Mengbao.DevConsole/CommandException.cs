namespace Mengbao.DevConsole;

/// <summary>A command that cannot be carried out; its message is printed and the console goes on.</summary>
internal sealed class CommandException(string message) : Exception(message);
