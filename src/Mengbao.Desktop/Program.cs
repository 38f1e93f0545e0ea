using Mengbao.Desktop;

return DesktopCommandLine.Create(DesktopProgram.Run).Parse(args).Invoke();
