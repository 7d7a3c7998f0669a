namespace Orrery.Platform; internal static class PlatformAssembly { }
