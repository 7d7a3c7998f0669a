namespace Orrery.Game.Quest;

/// <summary>The declaration of one checkpoint: its default and the exact, case-sensitive values pairs may use.</summary>
public class CheckStateInfo
{
    public string name = "";
    public string defValue = "";
    public string[] posibleValues = [];
}
