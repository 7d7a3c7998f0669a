using Orrery.Engine.Maths;

namespace Orrery.Engine.Tests.Content;

/// <summary>A plain nested record of scene data.</summary>
public class FxRecord
{
    public string key = "";
    public int amount = 1;
    public Vector2 at;
}
