namespace Shiftbot.Bench;

public static class Program
{
    private const string Usage = "usage: dotnet run -c Release --project bench -- <benchmark>\n  bare     [seconds] [WxH] a bare raylib program drawing the showcase's kind of content (the renderer's yardstick)";

    public static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "bare": return BareRenderBench.Run(args[1..]);
            default:
                Console.Error.WriteLine(Usage);
                return args.Length == 0 ? 0 : 2;
        }
    }
}
