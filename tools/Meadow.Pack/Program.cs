// Passes arguments and console streams to PackTool.Run; its result is the exit code.
return Meadow.Pack.PackTool.Run(args, Console.Out, Console.Error);
