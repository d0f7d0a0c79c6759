using System.Runtime.InteropServices;
using Cli;

JitLog.Start();
StartupSpeed.Begin(args);
var stop = new StopSignal();
using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => c.Cancel = stop.Request("SIGTERM"));
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => c.Cancel = stop.Request("SIGINT"));
var stdout = Timeline.Wrap(Console.Out);
Timeline.Mark(stdout, "main");
var code = CliProgram.Execute(args, stdout, Console.Error, stop);
Timeline.Mark(stdout, "done");
return code;
