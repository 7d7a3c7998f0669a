namespace Orrery.Engine.Animation;

/// <summary>
/// A named call at a time of a clip. When playback passes the time, every component of the
/// animated object that has a public method <see cref="functionName"/> is called, with
/// <see cref="stringParameter"/> when the method takes one text and without it otherwise.
/// </summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public string stringParameter = "";

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName, string stringParameter = "")
    {
        this.time = time;
        this.functionName = functionName;
        this.stringParameter = stringParameter;
    }
}
