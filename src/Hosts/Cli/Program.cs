using Cli;

return CliProgram.Execute(args, Console.Out, Console.Error);
