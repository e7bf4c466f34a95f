namespace Brelt.Engine.Assets;

/// <summary>
/// Marks an asset class of which one broken asset must not take down the assets that refer to it: a reference to
/// one that fails to load is left empty, the asset's own error logged once by the store (and its file counted among
/// those that failed), where it would otherwise fail the referring asset too. For things a game lists many of and
/// can do without one of, such as the looks a player picks from.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SkippedWhenBrokenAttribute : Attribute
{
}
