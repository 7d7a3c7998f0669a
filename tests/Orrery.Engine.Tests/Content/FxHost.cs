using Orrery.Engine.Core;

namespace Orrery.Engine.Tests.Content;

/// <summary>Holds a nested component type, written "FxHost.Inner" in content.</summary>
public static class FxHost
{
    public class Inner : Behaviour
    {
        public int depth;
    }
}
