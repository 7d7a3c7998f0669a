using Orrery.Engine.Core;

namespace Orrery.Game.Quest;

/// <summary>Common base of the quest-core components; the two nested declarations only steer an editing tool.</summary>
public abstract class SqmScript : Behaviour
{
    public enum CmpOpt
    {
        IsEqual = 0,
        IsNotEqual = 1,
    }

    /// <summary>Shows a configuration field in an editing tool only when the named enumeration field is (or is not) the given value.</summary>
    [AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
    public sealed class ShowIfEnumAttribute(string enumName, CmpOpt cmpOpt, object enumValue) : Attribute
    {
        public string EnumName { get; } = enumName;
        public CmpOpt CmpOpt { get; } = cmpOpt;
        public object EnumValue { get; } = enumValue;
    }
}
