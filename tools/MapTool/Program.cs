/*
 * Stops with OtherSystem when the host check refuses; otherwise runs Cli.
 */
using MapTool;

if (HostKit.HostSystem.Refused("maptool", Console.Error)) return HostKit.HostSystem.OtherSystem;
return Cli.Run(args, Console.Out, Console.Error);
