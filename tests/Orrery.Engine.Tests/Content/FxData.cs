using Orrery.Engine.Core;
using Orrery.Engine.Rendering;

namespace Orrery.Engine.Tests.Content;

/// <summary>A data asset with a list of records, an asset of its own and a link to another data asset.</summary>
public class FxData : DataAsset
{
    public string title = "";
    public List<FxRecord> entries = [];
    public Sprite? picture;
    public FxData? next;
}
