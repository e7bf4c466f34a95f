/*
 * Reads and writes fields by name through reflection, whatever their visibility, so that tests can
 * wire objects without public setters.
 */
using System.Reflection;

namespace Brelt.Game.Tests.Gameplay;

/// <summary>Sets level-data fields that the asset reader would fill (private fields and private setters).</summary>
internal static class Fields
{
    private const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static T Set<T>(this T target, string name, object? value) where T : class
    {
        // Reflection does not return private fields of base classes, so each type up the chain is
        // asked in turn; the most derived match wins.
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            // If no field has the name, it is tried as an auto-property, whose value lives in a
            // backing field.
            var field = type.GetField(name, Any) ?? type.GetField($"<{name}>k__BackingField", Any);
            if (field is not null)
            {
                field.SetValue(target, value);
                return target;
            }
        }
        throw new MissingFieldException(target.GetType().FullName, name);
    }

    public static object? Get(this object target, string name)
    {
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            var field = type.GetField(name, Any) ?? type.GetField($"<{name}>k__BackingField", Any);
            if (field is not null)
                return field.GetValue(target);
        }
        throw new MissingFieldException(target.GetType().FullName, name);
    }
}
