Console.WriteLine("Hexfield benchmarks");
