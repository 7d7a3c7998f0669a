using Orrery.Engine.Maths;

namespace Orrery.Scripting;

/// <summary>
/// Where a script's synthetic input goes: the same engine input state the mouse and keyboard
/// feed, so scripted and real input take the same road. Positions are design pixels.
/// </summary>
public interface IScriptInput
{
    /// <summary>Puts pointer <paramref name="id"/> at a point, pressed or not, for the next frame.</summary>
    void Pointer(int id, Vector2 position, bool pressed);

    /// <summary>Wheel notches at a point for the next frame (positive zooms in).</summary>
    void Wheel(float notches, Vector2 position);

    void Key(string key, bool down);

    /// <summary>Characters typed during the next frame.</summary>
    void Type(string text);
}
