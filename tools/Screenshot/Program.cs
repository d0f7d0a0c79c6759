/*
 * Runs the screenshot command and returns its exit code, unless the host check refuses first.
 */
using Screenshot;

if (HostKit.HostSystem.Refused("screenshot", Console.Error)) return HostKit.HostSystem.OtherSystem;
return ScreenshotCommand.Execute(args, Console.Out, Console.Error);
