using Orrery.Desktop;
using Orrery.Engine.Maths;
using Orrery.Scripting;

namespace Orrery.Hosting;

/// <summary>Script input into the same feed the real mouse and keyboard use; the script's pointer is the mouse.</summary>
internal sealed class FeedScriptInput(Func<InputFeed> feed) : IScriptInput
{
    public void Pointer(int id, Vector2 position, bool pressed) =>
        feed().Pointer(id == ScriptRunner.PointerId ? Engine.Input.InputState.MousePointerId : id, position, pressed);

    public void Wheel(float notches, Vector2 position) => feed().Wheel(notches, position);

    public void Key(string key, bool down)
    {
        if (!ScriptKeys.TryParse(key, out var k)) throw new ArgumentException($"Unknown key '{key}'", nameof(key));
        feed().Key(k, down);
    }

    public void Type(string text) => feed().Type(text);
}
