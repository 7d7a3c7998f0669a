/*
 * Tells pictures from texts among draw items.
 */
namespace Orrery.Engine.UI;

public enum UiDrawKind
{
    /// <summary>
    /// Zero, so an unset kind reads as Image.
    /// </summary>
    Image,
    Text,
}
