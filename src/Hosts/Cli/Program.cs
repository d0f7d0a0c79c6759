using Cli;
using Cli.StartupSpeed;

HostKit.TerminalOutput.Install();
JitLog.Start();
StartupSpeed.Begin(args);
var stop = new StopSignal();
using var signals = HostKit.StopSignals.Register(stop.Request);
var stdout = Timeline.Wrap(Console.Out);
Timeline.Mark(stdout, "main");
var code = await CliProgram.ExecuteAsync(args, stdout, Console.Error, stop);
Timeline.Mark(stdout, "done");
return code;
