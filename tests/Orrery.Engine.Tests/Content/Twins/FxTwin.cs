using Orrery.Engine.Core;

namespace Orrery.Engine.Tests.Content.Twins;

/// <summary>Shares its short name with <see cref="Other.FxTwin"/>: content must write the full name.</summary>
public class FxTwin : Behaviour
{
}
