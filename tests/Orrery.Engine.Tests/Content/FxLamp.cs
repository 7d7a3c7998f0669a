/*
 * Provides a minimal switch whose state is one flag.
 */
using Orrery.Engine.Core;

namespace Orrery.Engine.Tests.Content;

public class FxLamp : Behaviour, IFxSwitch
{
    public bool lit;

    public void Toggle() => lit = !lit;
}
