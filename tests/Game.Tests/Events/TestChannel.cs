using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;

namespace Brelt.Game.Tests.Events;

/// <summary>Every way to subscribe and raise, so one behaviour can be checked in each channel.</summary>
public enum TestChannel
{
    PlainText,
    PlainEnum,
    Typed,
    TypedEnum,
    ValueArray,
    ValueReturning,
    DynamicValue,
    DynamicArray,
}

internal static class TestChannels
{
    private static int _next;

    /// <summary>A text key no other test uses; the registries live for the whole run.</summary>
    public static string FreshKey(string hint) => $"{hint}#{Interlocked.Increment(ref _next)}";

    public static DisposeContainer Add(TestChannel channel, string key, Action callback) => channel switch
    {
        TestChannel.PlainText => EventManager.Add(key, callback),
        TestChannel.PlainEnum => EventManager.Add(key, callback), // raised through the enum key of the same name
        TestChannel.Typed => EventManager.Add<int>(key, _ => callback()),
        TestChannel.TypedEnum => EventManager.Add<int>(key, _ => callback()),
        TestChannel.ValueArray => EventManager.Add(key, (object?[] _) => callback()),
        TestChannel.ValueReturning => EventManager.Add(key, () =>
        {
            callback();
            return 0;
        }),
        TestChannel.DynamicValue => DynamicEventManager.Add(key, (object? _) => callback()),
        TestChannel.DynamicArray => DynamicEventManager.Add(key, (object?[] _) => callback()),
        _ => throw new ArgumentOutOfRangeException(nameof(channel)),
    };

    public static void Raise(TestChannel channel, string key)
    {
        switch (channel)
        {
            case TestChannel.PlainText:
                EventManager.Invoke(key);
                break;
            case TestChannel.PlainEnum:
                EventManager.Invoke(Enum.Parse<ChannelKey>(key));
                break;
            case TestChannel.Typed:
                EventManager.Invoke(key, 1);
                break;
            case TestChannel.TypedEnum:
                EventManager.Invoke(Enum.Parse<ChannelKey>(key), 1);
                break;
            case TestChannel.ValueArray:
                EventManager.InvokeArray(key, [1]);
                break;
            case TestChannel.ValueReturning:
                EventManager.Invoke<int>(key);
                break;
            case TestChannel.DynamicValue:
                DynamicEventManager.Invoke(key, 1);
                break;
            case TestChannel.DynamicArray:
                DynamicEventManager.InvokeArray(key, [1]);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(channel));
        }
    }

    /// <summary>A key for the channel: enum channels need a member of <see cref="ChannelKey"/>, one per test.</summary>
    public static string KeyFor(TestChannel channel, ChannelKey enumKey, string hint) =>
        channel is TestChannel.PlainEnum or TestChannel.TypedEnum ? enumKey.ToString() : FreshKey(hint);
}

/// <summary>Enum keys for channel tests; each test uses its own member, since names are the keys.</summary>
public enum ChannelKey
{
    OrderKey,
    ThrowKey,
    SelfDisposeKey,
    AddSameKey,
    OtherKeyChange,
    DisposalKey,
}
