using Gritstone.Bench;

var which = args.FirstOrDefault() ?? "draw";
switch (which)
{
    case "draw":
        return DrawBench.Run(args);
    default:
        Console.WriteLine("benchmarks: draw");
        return 1;
}
