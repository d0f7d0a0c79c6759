using MapTool;

return Cli.Run(args, Console.Out, Console.Error);
