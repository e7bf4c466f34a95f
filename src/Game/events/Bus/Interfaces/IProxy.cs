namespace EventSystem.Runtime.Bus.Interfaces;

/// <summary>Something that stands in for a subscriber on a bus.</summary>
public interface IProxy
{
    ISubscription Subscription { get; }
}
