Console.WriteLine("bench");
if (args.Contains("characters")) Gritstone.Bench.CharactersBench.Run();
