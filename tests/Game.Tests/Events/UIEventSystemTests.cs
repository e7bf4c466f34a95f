/*
 * Checks that UIEventSystem keeps events apart by a type argument as well as by key, with PanelA
 * and PanelB serving only as scopes. Each test adds handlers by text or enum key, raises them and
 * compares the recorded calls. Enum and text keys of one name meet in the same scope, except that
 * array values take different channels.
 */
using EventSystem.Runtime.Core.Disposal;

namespace Brelt.Game.Tests.Events;

public sealed class UIEventSystemTests
{
    [Fact]
    public void SameShortKeyUnderTwoTypes_NeverReachesTheOther()
    {
        var calls = new List<string>();
        using var disposal = new EventDisposal();
        UIEventSystem.AddEvent<PanelA>("Show", (object? v) => calls.Add($"A:{v}")).AddTo(disposal);
        UIEventSystem.AddEvent<PanelB>("Show", (object? v) => calls.Add($"B:{v}")).AddTo(disposal);

        UIEventSystem.InvokeEvent<PanelA>("Show", 1);
        UIEventSystem.InvokeEvent<PanelB>(PanelKey.Show, 2);

        Assert.Equal(["A:1", "B:2"], calls);
        // The scope is namespace plus type name; the enclosing test class does not appear in it.
        Assert.Equal("UIVM_SWITCHER_Brelt.Game.Tests.Events.PanelA_Show", UIEventSystem.ScopedKey<PanelA>("Show"));
    }

    [Fact]
    public void EnumKeyWithAnArrayValue_UsesTheValueArrayChannel_TextKeyPassesItAsOneValue()
    {
        var calls = new List<string>();
        using var disposal = new EventDisposal();
        UIEventSystem.AddEvent<PanelA>(PanelKey.Fill, (object? v) => calls.Add($"one:{v?.GetType().Name}")).AddTo(disposal);
        UIEventSystem.AddEvent<PanelA>(PanelKey.Fill, (object?[] v) => calls.Add($"many:{v.Length}")).AddTo(disposal);
        // Typed as object, so the compiler cannot pick an array overload; the enum-key raise must
        // recognise the array at run time.
        object? packed = new object?[] { 1, "two" };

        UIEventSystem.InvokeEvent<PanelA>(PanelKey.Fill, packed);
        UIEventSystem.InvokeEvent<PanelA>("Fill", packed);

        Assert.Equal(["many:2", "one:Object[]"], calls);
    }

    [Fact]
    public void RemoveEvent_DropsTheScopedRegistration()
    {
        var calls = 0;
        Action<object?> handler = _ => calls++;
        UIEventSystem.AddEvent<PanelB>("Hide", handler);
        // Added by text and removed by enum member; had the keys differed, calls would be 1.
        UIEventSystem.RemoveEvent<PanelB>(PanelKey.Hide, handler);

        UIEventSystem.InvokeEvent<PanelB>("Hide", (object?)null);

        Assert.Equal(0, calls);
    }

    private sealed class PanelA;

    private sealed class PanelB;

    private enum PanelKey
    {
        Show,
        Fill,
        Hide,
    }
}
