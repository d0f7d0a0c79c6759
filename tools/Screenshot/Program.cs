using Screenshot;

return ScreenshotCommand.Execute(args, Console.Out, Console.Error);
