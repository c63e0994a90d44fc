Console.WriteLine("Timberhold benchmarks: none yet.");
