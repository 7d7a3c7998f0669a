using Orrery.Engine.Core;

namespace Orrery.Game.Quest;

/// <summary>A data asset of checkpoint declarations; the global ones live at "CheckStateInfoList_Global".</summary>
public class CheckStateInfoList_SO : DataAsset
{
    public List<CheckStateInfo> infosList = [];
}
