using Shiftbot.Bench;

return args.Length == 0 ? Usage() : args[0] switch
{
    "traffic" => TrafficBench.Run(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: dotnet run -c Release --project bench -- <case> [options]");
    Console.Error.WriteLine("cases: traffic [frames]   city traffic with 25, 100 and 400 cars");
    return 2;
}
