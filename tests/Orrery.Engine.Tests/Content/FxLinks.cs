/*
 * Gathers the kinds of reference the loader must resolve, from single objects to lists typed by an
 * interface or base class, so SceneLoadingTests can compare them by identity.
 */
using Orrery.Engine.Core;

namespace Orrery.Engine.Tests.Content;

/// <summary>References to objects, transforms, components, interfaces and templates.</summary>
public class FxLinks : Behaviour
{
    public SceneObject? other;
    public Transform? place;
    public FxLock? lockRef;
    public IFxSwitch? switchRef;
    public List<IFxSwitch> switches = [];
    public Component[] parts = [];
    public FxFields? forward;
    public SceneObject? self;
    public SceneObject? parentRef;
    public FxLamp? sibling;
    public FxLock? fromTemplate;
    public SceneObject? prefab;
}
