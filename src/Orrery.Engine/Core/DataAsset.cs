namespace Orrery.Engine.Core;

/// <summary>A data asset loaded by resource path: configuration that lives outside scenes.</summary>
public abstract class DataAsset : EngineObject
{
}
