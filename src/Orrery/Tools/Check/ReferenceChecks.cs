using Orrery.Engine.Events;

namespace Orrery.Tools.Check;

/// <summary>
/// Scene names, which are plain text the loader cannot check by the field's type: doors, scene
/// lists and calls that load a scene, each naming a scene of the build list; and scene files
/// that the build list leaves out.
/// </summary>
internal sealed class ReferenceChecks(LoadedContent content, List<Finding> findings)
{
    public void Run()
    {
        var build = new HashSet<string>(content.BuildList, StringComparer.Ordinal);
        foreach (var file in content.Files)
        {
            foreach (var component in file.Components)
            {
                foreach (var v in LoadedContent.Values(component))
                {
                    var where = content.Where(v.Holder, v.Member);
                    if (where is null && file.Kind == LoadedFileKind.Scene) continue;
                    var path = LoadedContent.PathOf(v.Component.SceneObject);
                    string? text = null;
                    var isSceneName = false;
                    switch (v.Value)
                    {
                        case PersistentCall { StaticArgument: string arg } call:
                            text = arg;
                            isSceneName = TakesSceneName(call);
                            break;
                        case string s:
                            text = s;
                            var name = InventoryChecks.FieldName(v);
                            isSceneName = name.Equals("sceneName", StringComparison.OrdinalIgnoreCase) || name.EndsWith("SceneName", StringComparison.Ordinal)
                                || (name == "scenes" && v.Holder is System.Collections.IList);
                            break;
                    }
                    if (string.IsNullOrEmpty(text)) continue;
                    if (isSceneName && !build.Contains(text))
                    {
                        var known = content.Library.SceneFiles.ContainsKey(text) ? $"; its file exists, add it to {Engine.Content.ContentRoot.BuildListFile}" : "";
                        findings.Add(Finding.At(CheckCodes.SceneNotInBuildList, Severity.Error, $"scene '{text}' is not in the build list{known}", where, file.File, path, v.Path));
                    }
                }
            }
        }
        foreach (var (name, file) in content.Library.SceneFiles)
            if (!build.Contains(name))
                findings.Add(new Finding(CheckCodes.SceneFileNotInBuildList, Severity.Warning, $"scene '{name}' is not in the build list, so the game never loads it", file));
    }

    /// <summary>A call whose method takes the name of a scene (its one text parameter is called so).</summary>
    private static bool TakesSceneName(PersistentCall call)
    {
        if (call.Target is null) return false;
        var method = MethodCaller.Resolve(call.Target.GetType(), call.MethodName, typeof(string));
        var parameter = method?.GetParameters().FirstOrDefault();
        return parameter?.Name is { } n && n.Contains("scene", StringComparison.OrdinalIgnoreCase);
    }
}
