namespace Orrery.Game; internal static class GameAssembly { }
