Console.Error.WriteLine("Timberhold: the desktop window is not built yet.");
return 1;
