namespace Orrery.Game.Flow;

/// <summary>A component that can be initialised from outside while its object is still switched off.</summary>
public interface IForcedAwakeReceiver
{
    void ForcedAwake();
}
