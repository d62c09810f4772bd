Console.WriteLine("bench");
SaveBench.Run();
