using Orrery.Engine.Core;

namespace Orrery.Engine.Resources;

/// <summary>Supplies templates, data assets and media by resource path.</summary>
public interface IResourceProvider
{
    /// <summary>The asset at the path if it is (or, for a template, carries) a <paramref name="type"/>; none otherwise.</summary>
    EngineObject? Load(string path, Type type);
}
