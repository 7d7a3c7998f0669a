using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Prefs;

namespace Orrery.Scripting;

/// <summary>What a script plays against: the running game, headless or windowed alike.</summary>
public interface IScriptHost
{
    World World { get; }

    IPreferenceStore Store { get; }

    IScriptInput Input { get; }

    /// <summary>Design-pixel point of a target, or null with the reason.</summary>
    Vector2? Locate(ScriptTarget target, out string? problem);

    /// <summary>Saves a screenshot of the next drawn frame; headless hosts log that they cannot.</summary>
    void Screenshot(string path);

    /// <summary>Quits as a player would (store drained and closed) and starts again from build index 0.</summary>
    void Restart();
}
