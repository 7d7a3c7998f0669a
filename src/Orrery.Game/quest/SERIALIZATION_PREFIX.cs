namespace Orrery.Game.Quest;

/// <summary>
/// The key prefixes of everything the game stores. Only the names are stored, as the leading
/// part of keys, so renaming a value loses players' progress.
/// </summary>
public enum SERIALIZATION_PREFIX
{
    s_HintSystem_ = 0,
    s_CHECKPOINT_ = 1,
    s_ITEMS_ = 2,
    s_COLLECTABLES_ = 3,
    m_TIMERS_ = 4,
    m_DGITLOCK_ = 5,
    p_COFFETABLE_ = 6,
    p_SAFE_ = 7,
    p_CABINET_ = 8,
    p_DOOR_ = 9,
    p_PYRAMID_ = 10,
    p_FRESCO_ = 11,
    p_SAFELOCK_ = 12,
    p_DYNAMOMACHINE_ = 13,
    p_BOOKCASE_ = 14,
    p_FUMEHOOD_ = 15,
    p_DIPLOMAS_ = 16,
    p_MEMORY_ = 17,
    p_CIRCLES_ = 18,
    p_TELESCOPE_ = 19,
}
