namespace Shiftbot.Bench;

public static class Program
{
    private const string Usage = "usage: dotnet run -c Release --project bench -- <benchmark>\n  engine   per-component dispatch and allocation of the frame loop";

    public static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "engine": return EngineDispatchBench.Run(args[1..]);
            default:
                Console.Error.WriteLine(Usage);
                return args.Length == 0 ? 0 : 2;
        }
    }
}
