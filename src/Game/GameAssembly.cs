namespace Shiftbot.Game; internal static class GameAssembly { }
