namespace Orrery.Desktop; internal static class DesktopAssembly { }
