/*
 * Checks the shared instance of SerializableSingleton: the first access that finds a JSON record
 * under the class name builds it, and from then on, or after RegisterInternal, the held object is
 * returned. StoredProfile is the subclass under test, and its records are put straight into the
 * host's store.
 */
using Brelt.Engine.Storage;
using Quillmoor.Modules.Saving.Runtime;
using Quillmoor.Modules.Utils.Singletons.Runtime.Core;

namespace Brelt.Game.Tests.Saving;

public sealed class SerializableSingletonTests : IDisposable
{
    private readonly SaveHost _host = new(new MemoryPreferenceStore());

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheInstance_IsReadFromTheRecordUnderTheSimpleClassName_AndAnEmptyReadIsTriedAgain()
    {
        Assert.Equal("StoredProfile", StoredProfile.ClassName);
        // No record exists yet. The null is not kept, so the next access reads the store again.
        Assert.Null(StoredProfile.Instance);

        _host.Store.SetString("StoredProfile", """{"Nick":"ann","Wins":4}""");
        var first = StoredProfile.Instance;
        _host.Store.SetString("StoredProfile", """{"Nick":"bob"}""");

        Assert.Equal(("ann", 4), (first!.Nick, first.Wins));
        Assert.Same(first, StoredProfile.Instance);
        Assert.Equal([], SaveManager.GetAllKeys());
    }

    [Fact]
    public void RegisteringAnInstance_HoldsIt_WritesNothing_AndRaisesTheNotificationWhenAsked()
    {
        var registered = new List<StoredProfile>();
        StoredProfile.Registered += registered.Add;
        var mine = StoredProfile.Make("cat");

        mine.Register();

        // The event is static, so the handler is removed before the asserts can fail; a new
        // delegate for the same list and method compares equal and matches.
        StoredProfile.Registered -= registered.Add;
        Assert.Same(mine, StoredProfile.Instance);
        Assert.Equal([mine], registered);
        Assert.False(_host.Store.HasKey("StoredProfile"));
    }

    [Serializable]
    public sealed class StoredProfile : SerializableSingleton<StoredProfile>
    {
        public string Nick = "";
        public int Wins;

        private StoredProfile()
        {
        }

        public static StoredProfile Make(string nick) => new() { Nick = nick };

        public void Register()
        {
            // Holding the instance and notifying are separate calls: the first sets what Instance
            // returns, the second raises Registered.
            RegisterInternal(this);
            InvokeRegistrationCallback(this);
        }
    }
}
