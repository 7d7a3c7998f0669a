namespace Orrery.Engine.Audio;

/// <summary>
/// What a voice sounds like right now. <see cref="Volume"/> is final: the source's volume ×
/// the one-shot scale × the mixer group's gain × the listener volume, 0 while muted.
/// </summary>
public readonly record struct AudioVoiceSettings(float Volume, float Pitch, bool Loop, float Pan);
