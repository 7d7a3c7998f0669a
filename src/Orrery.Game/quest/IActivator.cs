namespace Orrery.Game.Quest;

/// <summary>Turns a logic result into something visible. Initialised and refreshed on every scene load.</summary>
public interface IActivator
{
    /// <summary>Subscribe and become ready; a second call while ready does nothing.</summary>
    void Init();

    /// <summary>Undo <see cref="Init"/>.</summary>
    void Release();

    /// <summary>Evaluate the logic now and apply the result.</summary>
    void RefreshSelf();

    bool Initialized { get; }
}
