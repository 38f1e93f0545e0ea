/*
 * Runs ConsoleProgram.Run through the parsed command line and returns its exit code.
 */
using Mengbao.DevConsole;

return ConsoleCommandLine.Create(ConsoleProgram.Run).Parse(args).Invoke();
