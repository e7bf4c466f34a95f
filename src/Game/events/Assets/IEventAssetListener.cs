/*
 * Receives each raise of an event asset it registered with; an exception thrown here ends that
 * raise.
 */
namespace EventSystem.Runtime.Core.Assets;

public interface IEventAssetListener<in T>
{
    void OnEventInvoked(T item);
}
