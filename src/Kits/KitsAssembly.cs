namespace Shiftbot.Kits; internal static class KitsAssembly { }
