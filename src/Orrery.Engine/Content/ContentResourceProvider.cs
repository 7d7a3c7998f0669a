using Orrery.Engine.Core;
using Orrery.Engine.Resources;

namespace Orrery.Engine.Content;

/// <summary>
/// Templates, data assets and media of the content folder for <see cref="Assets.Load{T}"/>.
/// A path that names no file gives none without a report (code that asks decides whether that
/// is a mistake); mistakes inside the files are reported to the library's diagnostics.
/// </summary>
public sealed class ContentResourceProvider : IResourceProvider
{
    public ContentResourceProvider(ContentLibrary library) => Library = library ?? throw new ArgumentNullException(nameof(library));

    public ContentLibrary Library { get; }

    public EngineObject? Load(string path, Type type) => Library.Load(path, type);
}
