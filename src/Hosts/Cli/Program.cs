using System.Runtime.InteropServices;
using Cli;

JitProfile.Start(args);
var stop = new StopSignal();
using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => c.Cancel = stop.Request("SIGTERM"));
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => c.Cancel = stop.Request("SIGINT"));
return CliProgram.Execute(args, Console.Out, Console.Error, stop);
