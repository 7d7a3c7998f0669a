/*
 * Offers event lists without an argument, with an int and with a string, beside methods that each
 * leave a visible trace.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Events;

namespace Orrery.Engine.Tests.Content;

/// <summary>Event lists and methods that scene data binds to.</summary>
public class FxLock : Behaviour, IFxSwitch
{
    public string code = "000";
    public EventList onOpen = new();
    public EventList<int> onValue = new();
    public EventList<string> onText = new();

    public int Opened { get; private set; }
    public int Total { get; private set; }
    public float Gauge { get; private set; }
    public string LastText { get; private set; } = "";
    public FxLamp? LastLamp { get; private set; }

    public void Open() => Opened++;
    public void Add(int n) => Total += n;
    public void SetGauge(float value) => Gauge = value;
    public void SetText(string text) => LastText = text;
    public void Light(FxLamp lamp) => LastLamp = lamp;
    /// <summary>
    /// Lowers the count Open raises: a Toggle binding that wrongly reached the lock would leave
    /// Opened at 0 after one Open, not 1.
    /// </summary>
    public void Toggle() => Opened--;
}
