/*
 * Sets up output, diagnostics and stop signals in turn, runs the command, and turns its result
 * into the exit code.
 */
using Cli;
using Cli.StartupSpeed;

if (HostKit.HostSystem.Refused("robobounce", Console.Error)) return HostKit.HostSystem.OtherSystem;
HostKit.TerminalOutput.Install("robobounce", "the rest of what it prints is lost, and it exits with code 1 instead of 0");
// Called before the first await, because it records the calling thread as the main one.
JitLog.Start();
StartupSpeed.Begin(args);
var stop = new StopSignal();
using var signals = HostKit.StopSignals.Register(stop.Request);
var stdout = Timeline.Wrap(Console.Out);
Timeline.Mark(stdout, "main");
var code = await CliProgram.ExecuteAsync(args, stdout, Console.Error, stop);
Timeline.Mark(stdout, "done");
// A report that never reached its reader is no success.
return code == ExitCode.Done && HostKit.TerminalOutput.OutputLost ? ExitCode.NotDone : code;
