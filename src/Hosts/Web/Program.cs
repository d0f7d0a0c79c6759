using Web;

// The build writes the page's protocol table with this (Web.csproj); whole, as two builds may write it at once.
if (args is ["--write-page-protocol", var protocolPath])
{
    Engine.AtomicFile.Write(protocolPath, System.Text.Encoding.UTF8.GetBytes(PageProtocol.Module()), flushToDisk: false);
    return 0;
}

if (HostKit.HostSystem.Refused("robobounce-web", Console.Error)) return HostKit.HostSystem.OtherSystem;
HostKit.TerminalOutput.Install("robobounce-web", "its log goes nowhere from here, and it keeps serving");
using var stop = new CancellationTokenSource();
using var signals = HostKit.StopSignals.Register(stop);
return await WebHostProgram.RunAsync(args, Console.Out, Console.Error, stop.Token);
