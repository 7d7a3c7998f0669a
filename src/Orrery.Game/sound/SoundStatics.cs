namespace Orrery.Game.Sound;

/// <summary>
/// The process-wide state of sound and options (the sound manager, source ids, the sound
/// registry, the mixer listener, the options window and the options). A host that starts a new
/// world in the same process calls <see cref="ResetForNewWorld"/> first.
/// </summary>
public static class SoundStatics
{
    public static void ResetForNewWorld()
    {
        SoundManager.ResetStatics();
        MixerOptListener.ResetStatics();
        OptionsWindow.ResetStatics();
        PlaySound.ResetStatics();
        Options.ResetStatics();
    }
}
