/*
 * Takes the start timestamp before anything else, then runs the command line.
 */
using System.Diagnostics;
using Mengbao.Desktop;
using Mengbao.Engine.MonoGame.Platform;

var started = Stopwatch.GetTimestamp();
NativeHeap.Tune();
return DesktopCommandLine.Create(options => DesktopProgram.Run(options, started)).Parse(args).Invoke();
