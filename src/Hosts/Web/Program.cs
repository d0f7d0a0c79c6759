using Web;

// The build writes the page's protocol table with this (Web.csproj); whole, as two builds may write it at once.
if (args is ["--write-page-protocol", var protocolPath])
{
    Engine.Storage.AtomicFile.Write(protocolPath, System.Text.Encoding.UTF8.GetBytes(PageProtocol.Module()), flushToDisk: false);
    return 0;
}

if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine(WebHostOptions.Usage);
    return 0;
}
WebHostOptions options;
try
{
    options = WebHostOptions.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine("robobounce-web: " + e.Message);
    Console.Error.WriteLine("Try 'robobounce-web --help'.");
    return 2;
}
WebServer created;
try
{
    created = WebServer.Create(options);
}
catch (Engine.Storage.FolderInUseException e)
{
    Console.Error.WriteLine($"robobounce-web: the home folder '{options.HomePath}' is in use by another process ({e.HolderProcessId}); stop it or give another --home");
    return 2;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"robobounce-web: the home folder '{options.HomePath}' cannot be used: {e.Message}");
    return 2;
}
await using var server = created;
try
{
    await server.StartAsync();
}
catch (InvalidDataException e)
{
    Console.Error.WriteLine("robobounce-web: the game server cannot start: " + e.Message);
    return 1;
}
catch (IOException e)
{
    Console.Error.WriteLine("robobounce-web: cannot listen: " + e.Message);
    return 1;
}
foreach (var a in server.Addresses) Console.WriteLine($"RoboBounce is served at {a.Replace("0.0.0.0", "127.0.0.1").Replace("[::]", "127.0.0.1")}");
if (server.LanAddress != null)
{
    Console.WriteLine($"On a phone on the same network open {server.LanAddress} and accept the certificate warning once.");
}
if (server.GameServerUrl == null) Console.WriteLine("Game server: none (the games cannot reach one, so every request fails at once)");
else Console.WriteLine($"Game server: {server.GameServerUrl}{(server.OwnGameServer != null ? " (started for these games)" : "")}");
Console.WriteLine("Press Ctrl+C to stop.");
await server.WaitForShutdownAsync();
return 0;
