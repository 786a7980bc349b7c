Console.Error.WriteLine("This command is not built yet.");
return 1;
