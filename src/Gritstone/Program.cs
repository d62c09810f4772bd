Console.WriteLine("Gritstone");
