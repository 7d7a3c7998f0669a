/*
 * Declares an empty component in a namespace below the other fixtures.
 */
using Orrery.Engine.Core;

namespace Orrery.Engine.Tests.Content.Other;

public class FxTwin : Behaviour
{
}
