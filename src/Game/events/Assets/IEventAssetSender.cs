/*
 * Contract for raising an event with a value; EventAssetSender throws if its event is unset.
 */
namespace EventSystem.Runtime.Core.Assets;

public interface IEventAssetSender<in T>
{
    void Send(T item);
}
