using Misc.RootProviders.Runtime.Base;

namespace Misc.RootProviders.Runtime.DifferentTypes;

/// <summary>The base of the roots that show user-interface objects.</summary>
[Serializable]
public abstract class UIRootProvider : RootProvider
{
}
