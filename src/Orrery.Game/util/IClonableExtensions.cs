namespace Orrery.Game.Util;

public static class IClonableExtensions
{
    /// <summary>The clone as a T; a clone of another type is an invalid cast.</summary>
    public static T? Clone<T>(this ICloneable source) where T : class => (T?)source.Clone();

    /// <summary>The clone as a T, or null when it is not one.</summary>
    public static T? CloneAs<T>(this ICloneable source) where T : class => source.Clone() as T;
}
